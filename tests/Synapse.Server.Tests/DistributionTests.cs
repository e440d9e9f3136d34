using System.Net;
using System.Text.Json;
using Synapse.Server.Store;

namespace Synapse.Server.Tests;

/// <summary>The spread of every player's best score of a game, and where a reader's best stands in it.</summary>
public sealed class DistributionTests
{
    private static async Task<JsonElement> Spread(HttpClient client, string game = "Ships") =>
        await (await client.GetAsync($"/v1/boards/{game}/distribution")).EnsureSuccessStatusCode().JsonAsync();

    private static (long From, long To, long Players)[] Bins(JsonElement spread) =>
        [.. spread.GetProperty("bins").EnumerateArray().Select(b => (b.GetProperty("from").GetInt64(), b.GetProperty("to").GetInt64(), b.GetProperty("players").GetInt64()))];

    private static (long Best, double Percentile) Me(JsonElement spread) =>
        (spread.GetProperty("me").GetProperty("best").GetInt64(), spread.GetProperty("me").GetProperty("percentile").GetDouble());

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task Each_players_best_falls_in_one_bin_and_a_reader_is_placed_by_the_share_of_players_below(StoreKind kind)
    {
        await using var server = await TestServer.StartAsync(kind);
        // Seven bests: 3, 14, 14, 40, 77, 150, 199. The 150 came after a 20 (a player counts once, by
        // the best), and a run of another game counts nowhere here.
        int[] bests = [3, 14, 14, 40, 77, 150, 199];
        var players = new List<TestPlayer>();
        for (var i = 0; i < bests.Length; i++)
        {
            var player = await server.NewPlayerAsync();
            players.Add(player);
            if (i == 5) (await player.SubmitAsync(FakeVerifier.Record("Ships", 20, 1, "run-first-of-5"))).EnsureSuccessStatusCode();
            (await player.SubmitAsync(FakeVerifier.Record("Ships", bests[i], 1, $"run-best-{i}"))).EnsureSuccessStatusCode();
        }
        (await players[0].SubmitAsync(FakeVerifier.Record("Network", 5000, 1, "run-other-game"))).EnsureSuccessStatusCode();

        var spread = await Spread(players[4].Client);

        Assert.Equal(7, spread.GetProperty("players").GetInt64());
        // Bins ten wide from 0, the width that covers 3 to 199 in twenty bins or fewer.
        var bins = Bins(spread);
        Assert.Equal([.. Enumerable.Range(0, 20).Select(i => (10L * i, 10L * i + 9))], bins.Select(b => (b.From, b.To)));
        var counts = new long[20];
        (counts[0], counts[1], counts[4], counts[7], counts[15], counts[19]) = (1, 2, 1, 1, 1, 1);
        Assert.Equal(counts, bins.Select(b => b.Players));
        // Below 77: four of seven, 57.14...; below 14: one of seven (a tie is not below); nobody below the lowest.
        Assert.Equal((77L, 57.1), Me(spread));
        Assert.Equal((14L, 14.3), Me(await Spread(players[1].Client)));
        Assert.Equal((3L, 0.0), Me(await Spread(players[0].Client)));
        Assert.Equal((199L, 85.7), Me(await Spread(players[6].Client)));
        // Nobody is placed who did not play it, nor a reader who did not sign in.
        var newcomer = await server.NewPlayerAsync();
        Assert.Equal(JsonValueKind.Null, (await Spread(newcomer.Client)).GetProperty("me").ValueKind);
        Assert.Equal(JsonValueKind.Null, (await Spread(server.Client)).GetProperty("me").ValueKind);

        // A best of 1000 widens the bins to a hundred, the next width that fits in twenty.
        (await newcomer.SubmitAsync(FakeVerifier.Record("Ships", 1000, 1, "run-far-ahead"))).EnsureSuccessStatusCode();
        spread = await Spread(players[4].Client);
        Assert.Equal(8, spread.GetProperty("players").GetInt64());
        Assert.Equal([(0L, 99L, 5L), (100, 199, 2), .. Enumerable.Range(2, 8).Select(i => (100L * i, 100L * i + 99, 0L)), (1000, 1099, 1)], Bins(spread));
        Assert.Equal((77L, 50.0), Me(spread));

        // A game nobody has played yet spreads over nothing.
        var empty = await Spread(players[4].Client, "Warehouse");
        Assert.Equal(0, empty.GetProperty("players").GetInt64());
        Assert.Empty(Bins(empty));
        Assert.Equal(JsonValueKind.Null, empty.GetProperty("me").ValueKind);
    }

    [Theory]
    // One score; scores closer than twenty; a wide spread from a high start.
    [InlineData(500, 500, 1)]
    [InlineData(0, 7, 1)]
    [InlineData(12, 31, 1)]
    [InlineData(0, 19, 1)]
    [InlineData(0, 20, 2)]
    [InlineData(1_234, 98_765, 5_000)]
    public void A_bin_is_one_two_or_five_times_a_power_of_ten_wide_and_twenty_bins_at_most_cover_every_score(long low, long high, long width)
    {
        Assert.Equal(width, GameStore.BinWidth(low, high));
        var start = low - low % width;
        Assert.InRange((high - start) / width + 1, 1, GameStore.MaxBins);
    }
}
