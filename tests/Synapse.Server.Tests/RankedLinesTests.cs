using Synapse.Server.Store;

namespace Synapse.Server.Tests;

/// <summary>The in-memory board against a plain sorted list, through enough moves to split and merge its blocks many times.</summary>
public sealed class RankedLinesTests
{
    [Theory]
    // An empty board, and few players on few scores: every line ties with others; many players: blocks split and merge.
    [InlineData(1, 40, 0, 5, 2_000)]
    [InlineData(2, 3_000, 1_500, 50, 20_000)]
    [InlineData(3, 3_000, 1_500, 1_000_000, 20_000)]
    public void Places_counts_and_runs_of_lines_match_a_sorted_list_as_lines_move(int seed, int players, int loaded, int scores, int moves)
    {
        var random = new Random(seed);
        RankedLine Any(int player) => new(random.Next(scores), random.Next(4), (UInt128)player << (random.Next(2) * 64));
        var start = Enumerable.Range(0, loaded).Select(Any).ToList();
        var board = RankedLines.From(start);
        var model = start.ToDictionary(l => l.Player);

        for (var move = 0; move < moves; move++)
        {
            var line = Any(random.Next(players));
            // Scores rise as best scores do, now and then fall as a new week's would, or stay.
            if (model.TryGetValue(line.Player, out var old) && random.Next(3) > 0) line = line with { Score = old.Score + random.Next(3) };
            board.Set(line);
            model[line.Player] = line;
            if (move % 97 != 0) continue;

            var sorted = model.Values.Order().ToList();
            Assert.Equal(sorted.Count, board.Count);
            var probe = sorted[random.Next(sorted.Count)];
            Assert.Equal(sorted.IndexOf(probe), board.CountBefore(probe));
            Assert.True(board.TryGet(probe.Player, out var found) && found == probe);
            var score = random.Next(-1, scores + 1);
            Assert.Equal(sorted.Count(l => l.Score > score), board.CountAbove(score));
            var from = random.Next(sorted.Count + 5);
            var run = new List<RankedLine>();
            board.CopyTo(from, 11, run);
            Assert.Equal(sorted.Skip(from).Take(11), run);
            Assert.Equal((sorted[0], sorted[^1]), (board.First, board.Last));
        }
        var all = new List<RankedLine>();
        board.CopyTo(0, int.MaxValue, all);
        Assert.Equal(model.Values.Order(), all);
    }
}
