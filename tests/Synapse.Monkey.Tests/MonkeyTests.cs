/*
 * Runs the monkey, a seeded stream of random events, against the game's screens and tests the
 * checks it relies on. The long runs call Monkey.Run and expect no broken invariant and the full
 * number of events. The other tests break something on purpose, a daily challenge's energy or one
 * field of a profile, and expect Invariants to notice, since a check that never fails would let
 * the long runs pass for nothing. The last test covers reading the command line options.
 */
using Synapse.Game.Menu;
using Synapse.Game.Profile;
using Synapse.Game.Run;
using Synapse.Game.Services;

namespace Synapse.Monkey.Tests;

public class MonkeyTests
{
    private const int EventsPerScreen = 3000;

    /// <summary>The main menu and every game that has a screen: new games are covered as they are listed.</summary>
    public static TheoryData<string> Screens()
    {
        // The menu is added by hand because it is not a game. The rest comes from GameScreens, so
        // a new game needs no change here.
        var data = new TheoryData<string> { MainMenuScreen.Name };
        foreach (var s in MonkeyGame.GameScreens) data.Add(s);
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_screen_keeps_its_invariants_under_a_seeded_stream_of_events(string screen)
    {
        foreach (var seed in new[] { 11, 12 })
        {
            var result = Monkey.Run(new MonkeyOptions(seed, EventsPerScreen, screen));

            Assert.True(result.Broken is null, result.Report());
            // A run that stopped early without a broken invariant would otherwise look like a
            // success.
            Assert.Equal(EventsPerScreen, result.EventsRun);
        }
    }

    /// <summary>
    /// Restarted every hundred events or so, mostly by a kill at a write (before it, half-way, before
    /// its file moves into place, after it), every screen keeps what it credited, across every restart.
    /// </summary>
    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_screen_keeps_what_it_credited_across_restarts_and_kills_at_any_write(string screen)
    {
        foreach (var seed in new[] { 31, 32 })
        {
            // With 3000 events and a restart about every 100 there is room for some 30 restarts.
            // The check below asks for only 5, and for at least one kill.
            var result = Monkey.Run(new MonkeyOptions(seed, EventsPerScreen, screen) { RestartEvery = 100 });

            Assert.True(result.Broken is null, result.Report());
            Assert.Equal(EventsPerScreen, result.EventsRun);
            // A kill waits for a write, and some screens write seldom.
            Assert.True(result.Restarts is { Restarts: >= 5, Kills: > 0 }, result.Restarts.ToString());
        }
    }

    [Fact]
    public void A_seed_and_an_event_count_replay_the_same_events_and_the_same_game_restarts_and_kills_included()
    {
        // No screen is named, so the monkey is not tied to one game.
        var options = new MonkeyOptions(7, 1500) { RestartEvery = 100 };

        var first = Monkey.Run(options);
        var again = Monkey.Run(options);

        // Equal events alone would not prove an equal game, so the virtual time, the counts per
        // screen and the restart counts must match as well.
        Assert.Equal(first.LastEvents, again.LastEvents);
        Assert.Equal(first.VirtualSeconds, again.VirtualSeconds);
        Assert.Equal(first.EventsPerScreen, again.EventsPerScreen);
        Assert.Equal(first.Restarts, again.Restarts);
        // Without a kill in the first run, the comparison would say nothing about replaying kills.
        Assert.True(first.Restarts.Kills > 0, first.Restarts.ToString());
    }

    [Fact]
    public void From_the_main_menu_it_reaches_the_day_s_challenges_and_keeps_every_invariant()
    {
        // KeepRecords is needed because the test looks through the recorded runs for a daily one.
        var result = Monkey.Run(new MonkeyOptions(21, 3000) { KeepRecords = true });

        Assert.True(result.Broken is null, result.Report());
        Assert.Contains(result.Records, r => DailyChallenge.IsDaily(r.Profile.PlayOptions));
    }

    [Fact]
    public void A_day_s_challenge_that_took_energy_is_caught()
    {
        using var world = new MonkeyWorld();
        // The log watch is made before the game and handed to it, then shared with Invariants, so
        // the checks see what the game logs from its start.
        var log = new LogWatch(world);
        using var game = new MonkeyGame(world, 3, null, log);
        var invariants = new Invariants(game, log);
        game.Host.Advance(4).Tap(MainMenuScreen.SkipTutorialButtonName).Frames(2).Tap(DailyCard.TilePrefix + "Kakurasu").Frames(1);
        // Never played: the card asks first, and PLAY NOW takes the challenge.
        game.Host.Tap(DailyCard.SecondaryButtonName);
        // Goes frame by frame until a run with a daily challenge exists, for at most 300 frames.
        // Checking at each frame shows that entering the challenge breaks nothing, so the
        // complaint at the end can only come from the energy taken below.
        for (var i = 0; i < 300 && game.Runtime.ScreenRoot.GetInChildren<RunController>()?.m_daily is null; i++)
        {
            game.Host.Frames(1);
            Assert.Null(invariants.Check());
        }
        game.Host.Advance(5);
        Assert.Null(invariants.Check());

        // Taken as a payment takes it: the profile saved and the counter showing it.
        game.Saves.m_savedData.m_playerEnergy -= 1;
        game.Saves.Save();
        PlayerEnergy.ShowTotal(game.Runtime);

        // The text is compared, not just the presence of a complaint, so another invariant failing
        // does not count.
        Assert.Contains("challenge took energy", invariants.Check());
    }

    /// <summary>
    /// Each action spoils one field of the valid profile built in the test below. The rows spell
    /// out the rules for a score table: five slots, highest first, with -1 for an empty slot and
    /// none of those before a score.
    /// </summary>
    public static TheoryData<string, Action<SavedData>> BrokenProfiles() => new()
    {
        { "energy below zero", d => d.m_paidPlayerEnergy = -1 },
        { "free energy below zero", d => d.m_playerEnergy = -2 },
        { "a score table out of order", d => d.m_kakurasuBestScores = [10, 20, -1, -1, -1] },
        { "an empty slot before a score", d => d.m_skyscrapersBestScores = [10, -1, 5, -1, -1] },
        { "a table of four", d => d.m_networkBestScores = [3, 2, 1, 0] },
        { "points inside a level beyond its need", d => d.m_mathCategoryPointsLeft = 15 },
        { "a category total that does not match its level", d => d.m_memoryCategoryAllPoints = 1 },
        { "all points that do not match the categories", d => d.m_allPoints = 7 },
        { "level 0", d => d.m_fastCategoryLevel = 0 },
    };

    [Theory]
    [MemberData(nameof(BrokenProfiles))]
    public void A_profile_that_breaks_its_rules_is_caught(string what, Action<SavedData> breakIt)
    {
        var d = new SavedData();
        // A new profile and a played one must both pass first, otherwise a complaint after the
        // change would prove nothing.
        Assert.Null(Invariants.Profile(d));
        d.m_mathCategoryLevel = 3;
        d.m_mathCategoryPointsLeft = 20;
        // The numbers belong together: 85 points in all with 20 left inside level 3 means levels 1
        // and 2 used up 65. Math is the only category with points, so the overall total is 85 too.
        d.m_mathCategoryAllPoints = 85;
        d.m_allPoints = 85;
        // Ties and a score of 0 are valid; only -1 marks an empty slot.
        d.m_kakurasuBestScores = [40, 40, 0, -1, -1];
        Assert.Null(Invariants.Profile(d));

        // The other fields stay as they are. Setting the points left to 15, for example, leaves
        // level 3 and a total of 85, which needs 20.
        breakIt(d);

        Assert.True(Invariants.Profile(d) is not null, what);
    }

    /// <summary>
    /// The empty command line shows the defaults: seed 1, 10,000 events, no screen and no time
    /// limit. A restart interval of 0 is accepted, while 0 minutes is refused, as are negative
    /// numbers, an option without its value and an unknown option. In the refused rows the columns
    /// after ok are not read.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--seed", "5", "--events", "200", "--screen", "Kakurasu" }, true, 5, 200, "Kakurasu", MonkeyOptions.DefaultRestartEvery, null)]
    [InlineData(new string[0], true, 1, 10_000, null, MonkeyOptions.DefaultRestartEvery, null)]
    [InlineData(new[] { "--restart-every", "0" }, true, 1, 10_000, null, 0, null)]
    [InlineData(new[] { "--restart-every", "50", "--seed", "9", "--minutes", "60" }, true, 9, 10_000, null, 50, 60.0)]
    [InlineData(new[] { "--seed" }, false, 0, 0, null, 0, null)]
    [InlineData(new[] { "--events", "-3" }, false, 0, 0, null, 0, null)]
    [InlineData(new[] { "--restart-every", "-1" }, false, 0, 0, null, 0, null)]
    [InlineData(new[] { "--minutes", "0" }, false, 0, 0, null, 0, null)]
    [InlineData(new[] { "--speed", "3" }, false, 0, 0, null, 0, null)]
    public void Options_are_read_from_the_command_line(string[] args, bool ok, int seed, long events, string? screen, int restartEvery, double? minutes)
    {
        Assert.Equal(ok, MonkeyOptions.TryParse(args, out var options, out var problem));
        if (!ok)
        {
            Assert.NotEmpty(problem);
            return;
        }
        // The options are compared as one value, so an option the command line does not name must
        // keep its default.
        Assert.Equal(new MonkeyOptions(seed, events, screen) { RestartEvery = restartEvery, Minutes = minutes }, options);
    }
}
