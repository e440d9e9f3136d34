/*
 * Checks the level tables of the Ships game without opening a screen: which stage each successive
 * board of a run belongs to, and what size, points, time reward, board quota and progress text a
 * stage has. Sizes replays a run by feeding the stage and the rising level back into StageFor, and
 * the theories compare its summary, or single table reads, with literal values.
 */
using Synapse.Game.Games.Ships;

namespace Synapse.Game.Tests.Games.Ships;

public class ShipsLevelsTests
{
    /// <summary>The grid sizes of a run's first boards from a start-level button, stage checked before each board.</summary>
    private static string Sizes(int button, int boards)
    {
        var level = ShipsLevels.StartLevels[button];
        var stage = button;
        var sizes = new List<string>();
        for (var b = 0; b < boards; b++)
        {
            // StageFor gets the previous board's stage as well as the level, so the result has to
            // be kept for the next round; the level rises only after the board's size is noted.
            stage = ShipsLevels.StageFor(stage, level);
            sizes.Add(ShipsLevels.GridSizeOf(stage).ToString());
            level++;
        }
        // Run-length form: "3x12 4x10 …".
        return string.Join(" ", sizes.Aggregate(new List<(string Size, int Count)>(), (runs, s) =>
        {
            if (runs.Count > 0 && runs[^1].Size == s) runs[^1] = (s, runs[^1].Count + 1);
            else runs.Add((s, 1));
            return runs;
        }).Select(run => run.Size + "x" + run.Count));
    }

    /// <summary>
    /// The counts in each text add up to the boards asked for: 12 + 10 + 5 leaves 13 of 40 for the
    /// last stage, which has no end.
    /// </summary>
    [Theory]
    [InlineData(0, 40, "3x12 4x10 5x5 6x13")]
    [InlineData(1, 40, "4x10 5x5 6x25")]
    [InlineData(2, 10, "5x5 6x5")]
    [InlineData(3, 10, "6x10")]
    public void A_run_passes_the_stages_from_its_start_level(int button, int boards, string sizes) =>
        Assert.Equal(sizes, Sizes(button, boards));

    [Theory]
    [InlineData(0, 3, 7, 3, 12)]
    [InlineData(1, 4, 30, 5, 10)]
    [InlineData(2, 5, 180, 15, 5)]
    [InlineData(3, 6, 500, 25, 0)]
    // asked beyond the tables, a stage reads as the nearest one
    [InlineData(4, 6, 500, 25, 0)]
    [InlineData(-1, 3, 7, 3, 12)]
    public void Each_stage_has_its_size_points_time_and_boards(int stage, int size, int points, int seconds, int boards)
    {
        Assert.Equal(size, ShipsLevels.GridSizeOf(stage));
        Assert.Equal(points, ShipsLevels.PointsOf(stage));
        Assert.Equal(seconds, ShipsLevels.TimeRewardOf(stage));
        Assert.Equal(boards, ShipsLevels.BoardsOf(stage));
    }

    /// <summary>
    /// On the last stage the counter plays no part: 9 still reads MAX LEVEL.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "BOARDS 0/12")]
    [InlineData(0, 12, "BOARDS 12/12")]
    [InlineData(1, 0, "BOARDS 0/10")]
    [InlineData(2, 4, "BOARDS 4/5")]
    [InlineData(3, 9, "MAX LEVEL")]
    public void The_boards_text_counts_the_stage_or_says_it_is_the_last(int stage, int counter, string text) =>
        Assert.Equal(text, ShipsLevels.BoardsText(stage, counter));
}
