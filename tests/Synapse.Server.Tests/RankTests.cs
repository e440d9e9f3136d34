/*
 * Checks that boards held in a server's memory agree with the rows in the database. RankTests
 * credits seeded random runs and compares each player's place and neighbours with a plain sort of
 * the rows; ConcurrentCreditTests sends the same runs to two servers on one database and compares
 * both memories with it. Both sort by score downwards, then by the earlier time, then by ordinal
 * player id, and the store has to use that same order. BoardMemoryTests uses events to hold a load
 * and a check at chosen points, forcing one order of steps between them.
 */
using Synapse.Server.Boards;
using Synapse.Server.Runs;
using Synapse.Server.Store;

namespace Synapse.Server.Tests;

/// <summary>Places read from a board in memory against places counted line by line in the database.</summary>
public sealed class RankTests
{
    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task Every_place_is_the_count_of_lines_ahead_plus_one_as_scores_rise_and_totals_grow(StoreKind kind)
    {
        await using var database = await TestDatabase.CreateAsync(kind);
        var store = new GameStore(database.Open());
        await Migrations.ApplyAsync(store.Database);
        // A fixed seed gives the same runs each time, so a failure can be repeated.
        var random = new Random(5);
        var now = new DateTimeOffset(2027, 1, 5, 0, 0, 0, TimeSpan.Zero);
        // Ids of 32 hex digits padded with zeros, so their ordinal order, the last tie-break, is
        // the order of their numbers.
        var players = Enumerable.Range(0, 60).Select(i => $"{i:x32}").ToArray();
        foreach (var id in players) await store.CreatePlayerAsync(id, "hash", now);

        // Scores from every level of the tree: bucket edges (63, 64, 4095, 4096), far apart, equal, and zero.
        long[] edges = [0, 1, 63, 64, 65, 4095, 4096, 262_143, 262_144, int.MaxValue];
        for (var run = 0; run < 240; run++)
        {
            var player = players[random.Next(players.Length)];
            // One score in three, on average, is an edge. The others are shifted right by 0 to 30
            // bits, which spreads them over small and large sizes: 2,000,000,000 shifted by 20 is
            // 1907.
            var score = random.Next(3) == 0 ? edges[random.Next(edges.Length)] : random.Next(0, int.MaxValue) >> random.Next(31);
            // Moves on by nought or one second, so runs can share a time and equal scores can fall
            // through to the player id.
            now = now.AddSeconds(random.Next(0, 2));
            // Points are capped at a million, so 240 runs add up to at most 240 million for one
            // player.
            await store.CreditRunAsync(player, new VerifiedRun("Pattern", (int)score, (int)Math.Min(score, 1_000_000), 1, $"run-{run:D6}"), now);
        }

        // Two kinds of board: one adds up a player's points, the other keeps the best score in
        // Pattern.
        foreach (var board in new[] { BoardKeys.HighScores, BoardKeys.For("Pattern", Period.All, now) })
        {
            var lines = new List<(string Player, long Score, long Reached)>();
            await using (var c = await store.Database.OpenAsync())
            await using (var command = c.CreateCommand())
            {
                command.CommandText = $"SELECT player_id, score, reached_ms FROM board_entries WHERE board = '{board}'";
                await using var reader = await command.ExecuteReaderAsync();
                while (await reader.ReadAsync()) lines.Add((reader.GetString(0), reader.GetInt64(1), reader.GetInt64(2)));
            }
            // The reference order, made without the store's own ranking so that the two can
            // disagree.
            var ordered = lines.OrderByDescending(l => l.Score).ThenBy(l => l.Reached).ThenBy(l => l.Player, StringComparer.Ordinal).ToList();
            // Guards the loop below, which would pass on an empty board without checking anything.
            Assert.True(ordered.Count > 40, $"{ordered.Count} players on {board}");
            for (var place = 0; place < ordered.Count; place++)
            {
                var view = await store.ReadBoardAsync(board, ordered[place].Player);
                Assert.Equal(place + 1, view.Me!.Rank);
                // Up to five lines ahead, the player, and up to five behind. For place 2 this
                // skips 0 and takes 8; for place 10 it skips 5 and takes 11. Near the end Take
                // runs out of lines and gives fewer.
                var expected = ordered.Skip(Math.Max(0, place - 5)).Take(Math.Min(place, 5) + 6).Select(l => l.Score);
                Assert.Equal(expected, view.Around.Select(l => l.Score));
                // Ranks in the window go up by one even where scores are equal. For place 10 with
                // a full window they run from 6 to 16.
                Assert.Equal(Enumerable.Range(Math.Max(0, place - 5) + 1, view.Around.Count).Select(r => (long)r), view.Around.Select(l => l.Rank));
            }
        }
    }
}

/// <summary>Many submissions at once, through two servers on one database.</summary>
public sealed class ConcurrentCreditTests
{
    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task Runs_sent_at_once_to_two_servers_are_each_credited_once_and_both_servers_boards_are_the_databases(StoreKind kind)
    {
        await using var database = await TestDatabase.CreateAsync(kind);
        await using var a = await TestServer.StartOnAsync(database);
        await using var b = await TestServer.StartOnAsync(database);
        var players = new[] { await a.NewPlayerAsync("Ann"), await a.NewPlayerAsync("Bob"), await a.NewPlayerAsync("Cyd") };
        // The same three players with the same credentials, but on a client of server b. They were
        // made through a, so b must know them from the shared database.
        var onB = players.Select(p =>
        {
            var client = b.NewClient();
            client.DefaultRequestHeaders.Authorization = p.Auth;
            return p with { Client = client };
        }).ToArray();

        // Each run goes to both servers at the same moment; every player sends several at once.
        var sends = new List<Task<HttpResponseMessage>>();
        // 12 runs for each of 3 players make 36 records, and each is sent twice, so 72 requests
        // are in flight together.
        for (var run = 0; run < 12; run++)
            for (var p = 0; p < players.Length; p++)
            {
                var record = FakeVerifier.Record("Ships", 100 * run + p, 10 + run, $"run-{p}-{run:D4}");
                // Not awaited here: the tasks are gathered and awaited together, so that the two
                // copies of a record can meet.
                sends.Add(players[p].SubmitAsync(record));
                sends.Add(onB[p].SubmitAsync(record));
            }
        var answers = await Task.WhenAll(sends);

        foreach (var r in answers) Assert.True(r.StatusCode == System.Net.HttpStatusCode.OK, await r.Content.ReadAsStringAsync());
        var credited = 0;
        foreach (var answer in answers)
            if ((await answer.JsonAsync()).GetProperty("credited").GetBoolean()) credited++;
        // Both copies of a record are answered 200, but just one of the two may say credited: 36
        // of the 72 answers.
        Assert.Equal(36, credited);
        var totals = System.Text.Json.JsonDocument.Parse(await b.Client.GetStringAsync("/v1/boards/highscores")).RootElement.GetProperty("top")
            .EnumerateArray().Select(l => l.GetProperty("score").GetInt64());
        // Each player's twelve runs paid 10 + 11 + ... + 21.
        Assert.Equal([186L, 186, 186], totals);

        // Each server's memory holds every board as the database does, line for line.
        var snapshot = await database.SnapshotAsync();
        // Player id to name, which is the third field of a player's line, because the board lines
        // compared below show names.
        var names = Section(snapshot, "SELECT id, secret_hash").Select(l => l.Split('|')).ToDictionary(f => f[0], f => f[2]);
        static long Number(string text) => long.Parse(text, System.Globalization.CultureInfo.InvariantCulture);
        var boards = Section(snapshot, "SELECT board, player_id").Select(l => l.Split('|'))
            .GroupBy(f => f[0], f => (Player: f[1], Score: Number(f[2]), Reached: Number(f[3])));
        // A fixed count, so that a section missing from the snapshot cannot let the loop pass with
        // nothing to compare.
        Assert.Equal(4, boards.Count());
        foreach (var board in boards)
        {
            var expected = board.OrderByDescending(l => l.Score).ThenBy(l => l.Reached).ThenBy(l => l.Player, StringComparer.Ordinal)
                .Select(l => (names[l.Player], l.Score));
            // No player is given, so what is compared is Top, from each server's own store.
            foreach (var server in new[] { a, b })
                Assert.Equal(expected, (await server.Store.ReadBoardAsync(board.Key, null)).Top.Select(l => (l.Name!, l.Score)));
        }
    }

    /// <summary>
    /// The lines after the heading that begins with query, up to the next heading or an empty line.
    /// A heading that is not found gives an empty sequence and no error.
    /// </summary>
    private static IEnumerable<string> Section(string snapshot, string query) =>
        snapshot.Split('\n').SkipWhile(l => !l.StartsWith(query, StringComparison.Ordinal)).Skip(1)
            .TakeWhile(l => !l.StartsWith("SELECT", StringComparison.Ordinal) && l.Length > 0);
}

/// <summary>Boards in one server's memory against another server's writes, at the moments two threads of a busy server may meet.</summary>
public sealed class BoardMemoryTests
{
    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task A_board_loaded_from_an_older_snapshot_than_a_running_check_is_not_taken_past_the_changes_between(StoreKind kind)
    {
        await using var database = await TestDatabase.CreateAsync(kind);
        var writer = new GameStore(database.Open());
        await Migrations.ApplyAsync(writer.Database);
        var now = TestServer.Tuesday;
        string ann = new('a', 32), bob = new('b', 32);
        foreach (var id in new[] { ann, bob }) await writer.CreatePlayerAsync(id, "hash", now);
        await writer.CreditRunAsync(ann, new VerifiedRun("Ships", 10, 1, 1, "run-ann-ships"), now);
        await writer.CreditRunAsync(ann, new VerifiedRun("Network", 10, 1, 1, "run-ann-network"), now);
        string ships = BoardKeys.For("Ships", Period.All, now), network = BoardKeys.For("Network", Period.All, now);
        // A cache apart from the writer's, as in a second server: it learns of the writer's
        // credits through the database.
        var memory = new BoardCache(database.Open());
        Task<long> Best(string board) => memory.ReadAsync(board, v => v.Lines.First.Score, CancellationToken.None);
        // Brings Ships' board into memory first, so that the later reads of it can take the path
        // that checks for changes.
        await Best(ships);

        using var holdLoad = new ManualResetEventSlim();
        using var loadHeld = new ManualResetEventSlim();
        using var holdCheck = new ManualResetEventSlim();
        using var checkHeld = new ManualResetEventSlim();
        // Set to 1 just before the check that is to be held. The hook swaps it back to 0, so one
        // check stops and the others run through.
        var holdNextCheck = 0;
        // The cache calls this with the name of the point it has reached, and blocking here holds
        // the cache's thread at that point.
        memory.Between = what =>
        {
            if (what == "loaded " + network)
            {
                // Signals first and waits second: the test learns that the load has stopped and
                // then decides when it goes on.
                loadHeld.Set();
                holdLoad.Wait();
            }
            else if (what == "checked" && Interlocked.Exchange(ref holdNextCheck, 0) == 1)
            {
                checkHeld.Set();
                holdCheck.Wait();
            }
        };
        // Bounds the waits, so that a point the cache does not reach fails the test instead of
        // hanging it.
        var wait = TimeSpan.FromSeconds(10);

        // Network's board is read from the database and waits before it goes into memory.
        var firstNetwork = Best(network);
        Assert.True(loadHeld.Wait(wait));
        // Another server moves Bob onto it; a read of Ships' board takes that version (Network's is not in memory yet).
        await writer.CreditRunAsync(bob, new VerifiedRun("Network", 50, 1, 1, "run-bob-network"), now);
        await Best(ships);
        // The next check reads the database and waits before taking what it read; then Network's board goes in, from before Bob.
        Interlocked.Exchange(ref holdNextCheck, 1);
        // On a thread of its own, because the hook blocks whoever runs the check, and this thread
        // has to go on to release it.
        var shipsAgain = Task.Run(() => Best(ships));
        Assert.True(checkHeld.Wait(wait));
        // The load is let go and finished before the check: the older board enters memory while
        // the check still holds the newer version it read.
        holdLoad.Set();
        await firstNetwork;
        holdCheck.Set();
        await shipsAgain;

        // 50 is Bob's score. An answer of 10 would mean that Ann's older board was taken as
        // current and Bob's change was passed over.
        Assert.Equal(50, await Best(network));
    }
}
