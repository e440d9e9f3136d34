/*
 * Sends marked daily challenge runs to a test server over HTTP and checks both the answer and the
 * boards read back afterwards. Submit posts a record and returns the JSON answer, Daily and Top
 * turn answers and boards into tuples, and the tests compare those with literal ranks, scores and
 * points. All but the last test use records made by FakeVerifier; the last sends a run played on
 * the headless game. The server's clock decides which day is today, and the order of submissions
 * within a test decides the expected ranks.
 */
using System.Net;
using System.Text.Json;
using Synapse.Game.Run;
using Synapse.Game.Services;
using Synapse.Monkey;
using Synapse.Server.Boards;
using static Synapse.Server.Tests.Http;

namespace Synapse.Server.Tests;

/// <summary>The day's challenge: each player's first verified run of a game's day goes on that day's board.</summary>
public sealed class DailyBoardTests
{
    /// <summary>
    /// The UTC date of the test server's starting clock. The assertions spell it out as 2027-01-05,
    /// so moving that clock means changing those literals too.
    /// </summary>
    private static readonly DateOnly Today = DateOnly.FromDateTime(TestServer.Tuesday.UtcDateTime);

    /// <summary>
    /// Throws on any non-success status, so a run that earns no credit must still be answered with
    /// success and carry its reason in the body.
    /// </summary>
    private static async Task<JsonElement> Submit(TestPlayer player, byte[] record) =>
        await (await player.SubmitAsync(record)).EnsureSuccessStatusCode().JsonAsync();

    /// <summary>
    /// Works only on an answer whose "daily" is an object. GetProperty throws on a JSON null, so
    /// tests that expect no place on a day's board check ValueKind instead.
    /// </summary>
    private static (string Day, long Rank, bool Scored) Daily(JsonElement answer)
    {
        var daily = answer.GetProperty("daily");
        return (daily.GetProperty("day").GetString()!, daily.GetProperty("rank").GetInt64(), daily.GetProperty("scored").GetBoolean());
    }

    /// <summary>
    /// Comparing the result with an array literal checks the order and the number of lines as well
    /// as their contents.
    /// </summary>
    private static (long Rank, string? Name, long Score)[] Top(JsonElement board) => Lines(board.GetProperty("top"));

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task The_first_run_of_the_day_counts_a_second_is_practice_and_another_players_ranks_beside_it(StoreKind kind)
    {
        await using var server = await TestServer.StartAsync(kind);
        var ann = await server.NewPlayerAsync("Ann");
        var bob = await server.NewPlayerAsync("Bob");

        // The order matters: Ann's 500 takes the day, her 900 comes too late, Bob's 700 passes
        // her, and then her first record is sent again under the same key.
        var first = await Submit(ann, FakeVerifier.Daily("Ships", Today, 500, "ann-daily-1", points: 50));
        var again = await Submit(ann, FakeVerifier.Daily("Ships", Today, 900, "ann-daily-2", points: 90));
        var bobs = await Submit(bob, FakeVerifier.Daily("Ships", Today, 700, "bob-daily-1", points: 70));
        var resent = await Submit(ann, FakeVerifier.Daily("Ships", Today, 500, "ann-daily-1", points: 50));

        Assert.True(first.GetProperty("credited").GetBoolean());
        Assert.Equal(("2027-01-05", 1L, true), Daily(first));
        // Practice: answered, placed where the first run stands, and credited nothing anywhere.
        Assert.False(again.GetProperty("credited").GetBoolean());
        Assert.Contains("practice", again.GetProperty("reason").GetString(), StringComparison.Ordinal);
        // Rank 1 belongs to the earlier 500, the only run on the board so far; the false for
        // scored is what marks the 900 as practice.
        Assert.Equal(("2027-01-05", 1L, false), Daily(again));
        Assert.Equal(("2027-01-05", 1L, true), Daily(bobs));
        // The first run sent again (an outbox retrying) gets its first answer, not credited twice, with today's place.
        Assert.False(resent.GetProperty("credited").GetBoolean());
        // Scored stays true as in the first answer, but the rank is today's: Bob's 700 arrived in
        // between, so 1 has become 2.
        Assert.Equal(("2027-01-05", 2L, true), Daily(resent));

        var board = await Board(ann.Client, "/v1/boards/Ships/daily/2027-01-05");
        Assert.Equal(("daily", "2027-01-05"), (board.GetProperty("period").GetString(), board.GetProperty("day").GetString()));
        // Had the 900 counted, Ann would lead Bob's 700.
        Assert.Equal([(1L, "Bob", 700L), (2L, "Ann", 500L)], Top(board));
        Assert.Equal(2, board.GetProperty("me").GetProperty("rank").GetInt64());
        // Ann has 50 points: neither 140 with the practice run's 90 added, nor 100 with the resent
        // run counted twice.
        Assert.Equal([(1L, "Bob", 70L), (2L, "Ann", 50L)], Top(await Board(ann.Client, "/v1/boards/highscores")));
        Assert.Equal([(1L, "Bob", 700L), (2L, "Ann", 500L)], Top(await Board(ann.Client, "/v1/boards/Ships/all")));

        // A run on the day's seed that the game did not mark as the challenge is an ordinary run.
        var unmarked = await Submit(ann, FakeVerifier.Record("Ships", 800, 80, "ann-unmarked", seed: DailyChallenge.SeedFor(Today, "Ships")));
        Assert.True(unmarked.GetProperty("credited").GetBoolean());
        Assert.Equal(JsonValueKind.Null, unmarked.GetProperty("daily").ValueKind);
        // The 800 would have topped this board if the seed alone made a run a challenge.
        Assert.Equal([(1L, "Bob", 700L), (2L, "Ann", 500L)], Top(await Board(ann.Client, "/v1/boards/Ships/daily/2027-01-05")));
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task A_try_the_game_marked_as_practice_credits_nothing_even_when_it_arrives_first(StoreKind kind)
    {
        await using var server = await TestServer.StartAsync(kind);
        var ann = await server.NewPlayerAsync("Ann");

        // The practice run is sent first and scores higher, so neither arrival order nor score can
        // explain why the 500 is the one that stands.
        var practice = await Submit(ann, FakeVerifier.Daily("Ships", Today, 900, "ann-practice", points: 90, practice: true));
        var scored = await Submit(ann, FakeVerifier.Daily("Ships", Today, 500, "ann-scored", points: 50));

        Assert.False(practice.GetProperty("credited").GetBoolean());
        Assert.Contains("practice", practice.GetProperty("reason").GetString(), StringComparison.Ordinal);
        Assert.False(Daily(practice).Scored);
        Assert.Equal(("2027-01-05", 1L, true), Daily(scored));
        Assert.Equal([(1L, "Ann", 500L)], Top(await Board(ann.Client, "/v1/boards/Ships/daily/2027-01-05")));
        Assert.Equal([(1L, "Ann", 50L)], Top(await Board(ann.Client, "/v1/boards/highscores")));
    }

    /// <summary>
    /// Each row gives the store, the challenge's day as an offset from today, and whether it should
    /// count. The offsets sit on both sides of each limit: -7 and 0 count, -8 and 1 do not.
    /// </summary>
    public static TheoryData<StoreKind, int, bool> Seeds()
    {
        var data = new TheoryData<StoreKind, int, bool>();
        foreach (var kind in new[] { StoreKind.Sqlite, StoreKind.Postgres })
        {
            data.Add(kind, 0, true);
            // Played offline a week ago and sent now: still that day's.
            data.Add(kind, -7, true);
            data.Add(kind, -8, false);
            // Tomorrow's seed is no day's yet.
            data.Add(kind, 1, false);
        }
        return data;
    }

    [SkippableTheory]
    [MemberData(nameof(Seeds))]
    public async Task A_challenge_counts_on_its_days_board_only_while_its_seed_is_of_today_or_the_week_before(StoreKind kind, int days, bool counts)
    {
        await using var server = await TestServer.StartAsync(kind);
        var ann = await server.NewPlayerAsync("Ann");
        var day = Today.AddDays(days);

        var answer = await Submit(ann, FakeVerifier.Daily("Neighbours", day, 300, "ann-challenge", points: 30));

        Assert.Equal(counts, answer.GetProperty("credited").GetBoolean());
        // Read before the branch because both outcomes check it: 30 points when the challenge
        // counts, no line at all when it does not.
        var highScores = Top(await Board(ann.Client, "/v1/boards/highscores"));
        if (counts)
        {
            Assert.Equal((day.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture), 1L, true), Daily(answer));
            Assert.Equal([(1L, "Ann", 300L)], Top(await Board(ann.Client, $"/v1/boards/Neighbours/daily/{day:yyyy-MM-dd}")));
            Assert.Equal([(1L, "Ann", 30L)], highScores);
            return;
        }
        Assert.Equal(JsonValueKind.Null, answer.GetProperty("daily").ValueKind);
        // The range named is today and the seven days before it: 5 January less 7 days is 29
        // December. Offset -8 gives 28 December, one day too old.
        Assert.Contains("none of the days from 2026-12-29 to 2027-01-05", answer.GetProperty("reason").GetString(), StringComparison.Ordinal);
        Assert.Empty(highScores);
        // A challenge outside the range is not taken as an ordinary run either, unlike a run
        // without the mark.
        Assert.Empty(Top(await Board(ann.Client, "/v1/boards/Neighbours/all")));
        // Looks at each day board the run could have slipped onto, from today backwards.
        // Tomorrow's is left out because asking for a day that has not begun is answered with
        // BadRequest.
        for (var back = 0; back <= DailyRuns.DaysBack; back++)
            Assert.Empty(Top(await Board(ann.Client, $"/v1/boards/Neighbours/daily/{Today.AddDays(-back):yyyy-MM-dd}")));
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task Days_turn_at_midnight_utc_on_the_servers_clock(StoreKind kind)
    {
        await using var server = await TestServer.StartAsync(kind);
        var ann = await server.NewPlayerAsync("Ann");
        var bob = await server.NewPlayerAsync("Bob");
        var cyd = await server.NewPlayerAsync("Cyd");
        DateOnly Jan(int d) => new(2027, 1, d);

        server.Clock.Now = new DateTimeOffset(2027, 1, 5, 23, 59, 59, TimeSpan.Zero);
        Assert.Equal(("2027-01-05", 1L, true), Daily(await Submit(ann, FakeVerifier.Daily("Ships", Jan(5), 400, "ann-the-5th"))));
        // The 6th is one second away, and its board cannot be read yet.
        Assert.Equal(HttpStatusCode.BadRequest, (await ann.Client.GetAsync("/v1/boards/Ships/daily/2027-01-06")).StatusCode);

        // A second later it is the 6th: the 5th's challenge still counts on the 5th's board, and the 6th's begins.
        server.Clock.Now = new DateTimeOffset(2027, 1, 6, 0, 0, 0, TimeSpan.Zero);
        Assert.Equal(("2027-01-05", 2L, true), Daily(await Submit(bob, FakeVerifier.Daily("Ships", Jan(5), 300, "bob-the-5th"))));
        // Ann already has a counted run on the 5th. The first-run rule holds for each day
        // separately, so this one counts as well.
        Assert.Equal(("2027-01-06", 1L, true), Daily(await Submit(ann, FakeVerifier.Daily("Ships", Jan(6), 100, "ann-the-6th"))));
        Assert.Equal([(1L, "Ann", 100L)], Top(await Board(ann.Client, "/v1/boards/Ships/daily/2027-01-06")));

        // Evening of the 6th in New York is the 7th in UTC, and UTC's day is the one that counts.
        server.Clock.Now = new DateTimeOffset(2027, 1, 6, 20, 30, 0, TimeSpan.FromHours(-5));
        // 20:30 at five hours behind UTC is 01:30 on the 7th, so the challenge of the 7th is
        // already open.
        Assert.Equal(("2027-01-07", 1L, true), Daily(await Submit(cyd, FakeVerifier.Daily("Ships", Jan(7), 250, "cyd-the-7th"))));
        var early = await Submit(cyd, FakeVerifier.Daily("Ships", Jan(8), 250, "cyd-the-8th"));
        Assert.Equal(JsonValueKind.Null, early.GetProperty("daily").ValueKind);
        Assert.Equal(HttpStatusCode.OK, (await cyd.Client.GetAsync("/v1/boards/Ships/daily/2027-01-07")).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await cyd.Client.GetAsync("/v1/boards/Ships/daily/2027-01-08")).StatusCode);

        Assert.Equal([(1L, "Ann", 400L), (2L, "Bob", 300L)], Top(await Board(ann.Client, "/v1/boards/Ships/daily/2027-01-05")));
        Assert.Equal([(1L, "Cyd", 250L)], Top(await Board(ann.Client, "/v1/boards/Ships/daily/2027-01-07")));
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task A_challenge_played_on_the_game_is_verified_by_its_replay_and_goes_on_its_days_board(StoreKind kind)
    {
        await using var server = await TestServer.StartAsync(kind, replays: true);
        var ann = await server.NewPlayerAsync("Ann");
        // Played on first use and then shared, so the cases for the different stores submit the
        // same record and the game runs only once.
        var played = PlayedChallenge.Value;
        // Checks the setup: without the challenge mark the server would treat the run as an
        // ordinary one.
        Assert.Equal(DailyChallenge.PlayOptionBit, played.Profile.PlayOptions & DailyChallenge.PlayOptionBit);

        var answer = await Submit(ann, played.ToBytes());

        // The raw answer is the failure message, so a refusal shows the server's reason.
        Assert.True(answer.GetProperty("credited").GetBoolean(), answer.GetRawText());
        Assert.Equal(("2027-01-05", 1L, true), Daily(answer));
        Assert.Equal([(1L, "Ann", (long)played.Result.Score)], Top(await Board(ann.Client, "/v1/boards/Kakurasu/daily/2027-01-05")));
    }

    /// <summary>A day's challenge of Kakurasu played on the headless game, started as the DAILY card starts it and let run out with no move.</summary>
    private static readonly Lazy<RunRecord> PlayedChallenge = new(() =>
    {
        var game = new MonkeyGame(5, "Kakurasu");
        var runtime = game.Runtime;
        var records = runtime.Shared.Require<RunRecords>();
        var controller = runtime.ScreenRoot.GetInChildren<RunController>()!;
        // True when a hit test at the element's centre finds that element itself, so nothing lies
        // over it.
        bool Reaches(Engine.Element e) => runtime.HitTest(e.WorldCenter) == e;
        void Until(Func<bool> done, string what)
        {
            // Gives up after 36,000 frames, so a condition that never comes true fails the
            // assertion below with its description instead of hanging.
            for (var i = 0; i < 60 * 600 && !done(); i++)
            {
                game.Host.Frames(1);
                game.AnswerTime();
            }
            Assert.True(done(), what);
        }
        static Engine.Element? Named(Engine.Element e, string name) =>
            e.Name == name ? e : e.Children.Select(c => Named(c, name)).FirstOrDefault(f => f is not null);

        // This button is never pressed; it only serves to show when the start menu can be reached.
        var start = controller.m_levelButtons[0].Owner;
        Until(() => controller.m_startGameMenu is { IsMoving: false } && Reaches(start), "the start menu came to rest");
        controller.StartDaily(new DailyStart(Today, DailyChallenge.SeedFor(Today, "Kakurasu"), Practice: false));
        // No move is made, so the loop just advances frames until the game has recorded the run.
        Until(() => records.Last is not null, "the run ended");
        // A run that ended in another way or on another seed fails here, before it can confuse the
        // server's test.
        Assert.Equal((RunOutcome.Finished, DailyChallenge.SeedFor(Today, "Kakurasu")), (records.Last!.Result.Outcome, records.Last.Seed));
        return records.Last;
    });
}
