/*
 * Checks how the time manager asks the time service, handles failures and bad answers, and turns a
 * good answer into free energy and a countdown. A stage runs the game on simulated time, and the
 * tests either script the outcomes in advance or answer open requests by hand. An accepted answer
 * adds a unit for each whole hour since the saved reference time, saves the new reference and
 * starts the countdown to the next unit. When the countdown ends, or the game regains focus, the
 * time is asked again. Expected seconds are often one less than the calculated wait, as the
 * countdown takes its first second with the answer.
 */
using System.Text.RegularExpressions;
using Synapse.Game.Platform;
using Synapse.Game.Profile;

namespace Synapse.Game.Tests.Profile;

public class TimeManagerTests
{
    /// <summary>
    /// Year, month and day as one number, the form in which the profile stores its date.
    /// </summary>
    private const int Day = 20240715;
    private const string Refused = "connection refused";

    /// <summary>
    /// Log lines about a request start with the part of its address after the last slash, which
    /// holds the random digits and so tells the requests apart.
    /// </summary>
    private static string LastPart(string url) => url[(url.LastIndexOf('/') + 1)..];

    // ----- the loading screen ------------------------------------------------------------

    [Fact]
    public void A_fresh_machine_shows_the_loading_screen_then_a_full_counter()
    {
        var stage = EnergyStage.Open();

        Assert.True(stage.LoadingShown);
        Assert.Equal("SYNAPSE", stage.Host.Text("LoadingTitle"));
        Assert.False(stage.ErrorShown);
        // The counter is under the loading screen: a tap on it reaches the loading screen instead.
        var hit = stage.Host.Runtime.HitTest(stage.Host.Get(PlayerEnergy.ElementName).WorldCenter);
        Assert.Equal(LoadingScreen.Name, hit?.Name);

        stage.Host.Advance(0.5);
        stage.Answer("07-15-2024/10:00:00");

        Assert.Equal("5", stage.Total);
        Assert.Equal("FULL", stage.TimeText);
        // The reference is stored as seconds since midnight: 10:00:00 is 10 * 3600 = 36000.
        Assert.Equal((5, Day, 36000), (stage.Stored.m_playerEnergy, stage.Stored.m_currentDate, stage.Stored.m_currentTime));
        Assert.Equal(1, stage.Ads.Initializations);
        Assert.Contains(LastPart(stage.Time.Urls[0]) + ":\nReceived: 07-15-2024/10:00:00", stage.Host.Log.Lines);
        // Answered early: the loading screen still stays its three seconds.
        stage.Host.Advance(2.3);
        Assert.True(stage.LoadingShown);
        stage.Host.Advance(0.2);
        Assert.False(stage.LoadingShown);
        Assert.False(stage.ErrorShown);
    }

    [Fact]
    public void An_answer_after_three_seconds_closes_the_loading_screen_at_once()
    {
        var stage = EnergyStage.Open();
        // Five seconds are past the loading screen's minimum of three but short of the ten after
        // which a request is given up, so the first request is still open.
        stage.Host.Advance(5);
        Assert.True(stage.LoadingShown);

        stage.Answer("07-15-2024/10:00:00");

        Assert.False(stage.LoadingShown);
    }

    [Fact]
    public void Every_request_carries_fourteen_fresh_random_digits()
    {
        var stage = EnergyStage.Open();
        // Requests go out at about 0, 1, 2 and 3 seconds, so four failures are used up within the
        // 3.5 seconds that follow.
        for (var i = 0; i < 4; i++) stage.Time.Error(Refused);
        stage.Host.Advance(3.5);

        Assert.Equal(4, stage.Time.RequestCount);
        foreach (var url in stage.Time.Urls)
        {
            var match = Regex.Match(url, @"^http://time\.test/timer/\?t=(\d{7})(\d{7})$");
            Assert.True(match.Success, url);
            // The lower bound rules out a leading zero, so each half always has seven digits and
            // the whole always fourteen.
            Assert.InRange(int.Parse(match.Groups[1].Value), 1000000, 7999999);
            Assert.InRange(int.Parse(match.Groups[2].Value), 1000000, 7999999);
        }
        Assert.Equal(4, stage.Time.Urls.Distinct().Count());
    }

    [Fact]
    public void Network_errors_are_retried_each_second_and_shown_after_three_seconds_until_an_answer()
    {
        var stage = EnergyStage.Open();
        // The outcomes are used up in order, one for each request: four failures, then the answer.
        for (var i = 0; i < 4; i++) stage.Time.Error(Refused);
        stage.Time.Answer("07-15-2024/10:00:00");

        var requests = new List<int>();
        for (var i = 0; i < 3; i++)
        {
            // The checks fall at 0.5, 1.5 and 2.5 seconds, midway between two requests, so a frame
            // more or less does not change the counts.
            stage.Host.Advance(i == 0 ? 0.5 : 1.0);
            requests.Add(stage.Time.RequestCount);
        }
        Assert.Equal([1, 2, 3], requests);
        // Errors happened, but the text waits for the loading screen's three seconds.
        Assert.True(stage.Manager.m_isConnectionError);
        Assert.False(stage.ErrorShown);

        stage.Host.Advance(1.0);
        // At 3.5 seconds both conditions hold: a request has failed and the three seconds are
        // over. The error text appears on the loading screen, which stays up.
        Assert.True(stage.ErrorShown);
        Assert.True(stage.LoadingShown);

        // The fifth request, a second after the fourth error, gets the answer.
        stage.Host.Advance(0.7);
        Assert.Equal(5, stage.Time.RequestCount);
        Assert.False(stage.LoadingShown);
        Assert.Equal("5", stage.Total);
        for (var i = 0; i < 4; i++)
            Assert.Contains(LastPart(stage.Time.Urls[i]) + ": Error: " + Refused, stage.Host.Log.Lines);

        // Answered: no more requests until the countdown ends.
        stage.Host.Advance(60);
        // The counter is full and the next wait is an hour, so a minute later nothing has to be
        // asked.
        Assert.Equal(5, stage.Time.RequestCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_connection_error_names_the_address_asked_and_where_it_is_set(bool local)
    {
        var stage = EnergyStage.Open(settings: new GameSettings { TimeServiceUrl = EnergyStage.Url, TimeServiceIsLocal = local });
        stage.Time.Error(Refused);

        stage.Host.Advance(3.5);

        Assert.True(stage.ErrorShown);
        var text = stage.Host.Text(LoadingScreen.ErrorTextName);
        Assert.StartsWith(LoadingScreen.NoAnswerMessage, text);
        Assert.Contains(EnergyStage.Url, text);
        Assert.Contains("settings.json", text);
        Assert.Contains("--time-url", text);
        // The advice about the player's own time service belongs on the screen only when the
        // settings say the service is local; the address and the ways to change it are given in
        // both cases.
        Assert.Equal(local, text.Contains("own time service", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row holds a name, the outcome to script, and the headline expected. An answer that is
    /// no time gets the same headline whether the requester turns it down as too long or the
    /// manager fails to read it.
    /// </summary>
    public static TheoryData<string, Action<ScriptedTimeRequester>, string> Outcomes => new()
    {
        { "refused", t => t.Error(Refused), LoadingScreen.NoAnswerMessage },
        { "an error status", t => t.Error("HTTP 503 Service Unavailable", TimeFailure.ErrorAnswer),
            "The time service answered with an error (HTTP 503 Service Unavailable). Retrying…" },
        { "no separator", t => t.Answer("Service Unavailable"), LoadingScreen.NotATimeMessage },
        { "a nonsense date", t => t.Answer("02-30-2024/12:00:00"), LoadingScreen.NotATimeMessage },
        { "too long", t => t.Error("the answer is longer than 1024 bytes", TimeFailure.NotATime), LoadingScreen.NotATimeMessage },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void The_connection_error_says_what_the_last_request_met(string what, Action<ScriptedTimeRequester> outcome, string headline)
    {
        var stage = EnergyStage.Open();
        // Failing at first, then answering: the text follows the latest failure, and a wait for a retry does not undo it.
        stage.Time.Error(Refused);
        // The second request meets this outcome about a second after the first failed. The third
        // has nothing scripted and stays open, so the text is checked while a request is waiting.
        outcome(stage.Time);

        stage.Host.Advance(3.5);

        Assert.True(stage.ErrorShown, what);
        // Compares the whole text, so the headline has to be followed by the address asked and
        // nothing left over from the earlier failure.
        Assert.Equal(LoadingScreen.ErrorText(headline, LoadingScreen.WhereAsked(EnergyStage.Url, local: false)),
            stage.Host.Text(LoadingScreen.ErrorTextName));
    }

    /// <summary>
    /// Each row breaks the form or the range in its own way: no separator, numbers out of range, a
    /// day that February lacks, an hour past 23, letters among digits, an empty time, the wrong
    /// date separator, or one part too many.
    /// </summary>
    [Theory]
    [InlineData("Service Unavailable")]
    [InlineData("99-99-9999/99:99:99")]
    [InlineData("02-30-2024/12:00:00")]
    [InlineData("07-15-2024/24:00:00")]
    [InlineData("07-15-2024/12:xx:00")]
    [InlineData("07-15-2024/")]
    [InlineData("07.15.2024/12:30:00")]
    [InlineData("later/sometime")]
    [InlineData("07-15-2024/12:30:00/13:00:00")]
    [InlineData("\u001b[2J\u001b]0;owned\u0007/\n12:00:00")] // a terminal's escape codes
    public void An_answer_that_is_not_a_real_date_and_time_is_retried_like_a_network_error(string answer)
    {
        // A saved profile with 2 units lets the end of the test show that a rejected answer
        // changes nothing.
        var stage = EnergyStage.Open(EnergyStage.Profiled(free: 2, date: Day, time: "10:00:00"));

        stage.Answer(answer);
        stage.Host.Advance(0.5);
        // Half a second after the bad answer there is still one request; the retry waits out its
        // full second and is seen at 1.1 seconds.
        Assert.Equal(1, stage.Time.RequestCount);
        stage.Host.Advance(0.6);

        Assert.Equal(2, stage.Time.RequestCount);
        Assert.True(stage.Manager.m_isConnectionError);
        Assert.False(stage.Manager.m_dataFromServerReceived);
        Assert.Contains(stage.Host.Log.Lines, l => l.StartsWith(LastPart(stage.Time.Urls[0]) + ": Error: ", StringComparison.Ordinal));
        // What the service sent reaches the log escaped: no control character gets through.
        Assert.All(stage.Host.Log.Lines, l => Assert.DoesNotContain(l.Replace("\n", ""), char.IsControl));
        // Neither the energy nor the reference time may move, or a broken service could give or
        // take units.
        Assert.Equal((2, 36000), (stage.Stored.m_playerEnergy, stage.Stored.m_currentTime));
    }

    [Fact]
    public void Without_an_answer_everything_starts_over_every_ten_seconds_and_late_answers_are_ignored()
    {
        var stage = EnergyStage.Open();

        // The checks fall just before and just after each limit: 2.9 and 3.1 seconds for the text,
        // 9.9 and 10.1 for the second request. The third goes out at about 20 seconds.
        stage.Host.Advance(2.9);
        Assert.False(stage.ErrorShown);
        // From the third second the player learns what is asked, even of a service that swallows requests.
        stage.Host.Advance(0.2);
        Assert.True(stage.ErrorShown);
        Assert.StartsWith(LoadingScreen.WaitingMessage, stage.Host.Text(LoadingScreen.ErrorTextName));
        Assert.Contains(EnergyStage.Url, stage.Host.Text(LoadingScreen.ErrorTextName));
        stage.Host.Advance(6.8);
        Assert.Equal(1, stage.Time.RequestCount);
        stage.Host.Advance(0.2);
        Assert.Equal(2, stage.Time.RequestCount);
        // Ten seconds without an answer is no answer.
        Assert.StartsWith(LoadingScreen.NoAnswerMessage, stage.Host.Text(LoadingScreen.ErrorTextName));
        Assert.Contains(stage.Host.Log.Lines, l => l.Contains("no answer in 10 s", StringComparison.Ordinal));
        stage.Host.Advance(10);
        Assert.Equal(3, stage.Time.RequestCount);

        // The two abandoned requests end first; nobody waits for them any more.
        stage.Answer("07-15-2024/10:00:00").Answer("07-15-2024/10:00:00");
        Assert.False(stage.Manager.m_dataFromServerReceived);
        Assert.True(stage.LoadingShown);

        // This answers the third request, the only one still waited for. The ads start once, so
        // the ignored answers did not start them.
        stage.Answer("07-15-2024/10:00:00");
        Assert.False(stage.LoadingShown);
        Assert.Equal(1, stage.Ads.Initializations);
    }

    // ----- the countdown and focus -------------------------------------------------------

    [Fact]
    public void The_countdown_asks_again_when_it_ends_and_that_answer_counts_from_its_own_time()
    {
        // Saved at 10:00:00 and answered at 10:30:00: no whole hour has passed, and 1800 seconds
        // remain.
        var stage = EnergyStage.Open(EnergyStage.Profiled(free: 2, date: Day, time: "10:00:00"));
        stage.Answer("07-15-2024/10:30:00");
        Assert.Equal(1799, stage.Manager.m_secondsNeededForNextEnergy);
        // The counter copies the countdown in the frame after the answer.
        stage.Host.Frames(1);
        Assert.Equal("29:59", stage.TimeText);
        stage.Host.Advance(1);
        Assert.Equal("29:58", stage.TimeText);

        // The count falls to 0 about 1799 seconds after the answer and the request follows one
        // second later. This stops between the two, at 1799.5. Ten frames a second keep the number
        // of simulated frames low.
        stage.Host.Advance(1798.5, framesPerSecond: 10);
        Assert.Equal(1, stage.Time.RequestCount);
        stage.Host.Advance(1, framesPerSecond: 10);
        Assert.Equal(2, stage.Time.RequestCount);

        // Another request would move the reference to 11:00:00 and count 1798 s; this one starts afresh.
        stage.Answer("07-15-2024/11:30:02");
        // One unit comes for the countdown that ended, and the reference becomes the answer's own
        // 11:30:02, not the whole hour. A full 3600 seconds therefore follow, less the one already
        // taken.
        Assert.Equal((3, 11 * 3600 + 30 * 60 + 2), (stage.Stored.m_playerEnergy, stage.Stored.m_currentTime));
        Assert.Equal(3599, stage.Manager.m_secondsNeededForNextEnergy);
        Assert.Equal("3", stage.Total);
    }

    [Fact]
    public void Regaining_focus_stops_the_countdown_and_asks_again_at_once()
    {
        var stage = EnergyStage.Open(EnergyStage.Profiled(free: 2, date: Day, time: "10:00:00"));
        stage.Started("07-15-2024/10:20:00");
        // Read from the manager instead of calculated, because the loading screen's seconds have
        // already been taken from it.
        var before = stage.Manager.m_secondsNeededForNextEnergy;

        stage.Host.Focus(false).Advance(2);
        Assert.Equal(1, stage.Time.RequestCount);
        // Losing focus does not stop the countdown: the two seconds in the background are counted,
        // and nothing is asked until focus returns.
        Assert.Equal(before - 2, stage.Manager.m_secondsNeededForNextEnergy);

        stage.Host.Focus(true);
        // The request goes out with the focus event itself, before any frame runs.
        Assert.Equal(2, stage.Time.RequestCount);
        stage.Host.Advance(5);
        // The countdown stands still while the new answer is awaited, so it cannot run out and ask
        // a second time.
        Assert.Equal(before - 2, stage.Manager.m_secondsNeededForNextEnergy);

        // Not from the countdown: whole hours since 10:00:00 count, the reference moves to 11:00:00.
        stage.Answer("07-15-2024/11:05:00");
        Assert.Equal((3, 11 * 3600), (stage.Stored.m_playerEnergy, stage.Stored.m_currentTime));
        // The next unit is due at 12:00:00, 55 minutes or 3300 seconds after 11:05:00.
        Assert.Equal(3300 - 1, stage.Manager.m_secondsNeededForNextEnergy);
        Assert.Equal("3", stage.Total);
        Assert.False(stage.LoadingShown);
        stage.Host.Advance(60);
        Assert.Equal(2, stage.Time.RequestCount);
    }

    [Fact]
    public void Opening_the_first_screen_again_keeps_the_one_manager_and_its_countdown()
    {
        var stage = EnergyStage.Open(EnergyStage.Profiled(free: 2, paid: 4, date: Day, time: "10:00:00"));
        stage.Started("07-15-2024/10:30:00");
        var manager = stage.Manager;

        // Opens the first screen a second time in the same runtime. The manager lives under the
        // persistent root and so outlasts the screen that made it.
        stage.Reopen();

        Assert.Same(manager, stage.Manager);
        // A second manager would run its own countdown and send its own requests.
        Assert.Single(stage.Host.Runtime.PersistentRoot.Children, e => e.Name == "TimeManager");
        Assert.False(stage.LoadingShown);
        Assert.Equal(1, stage.Time.RequestCount);
        Assert.Equal("6", stage.Total);
        // The new counter takes the running time from the old manager without a new answer; 2 free
        // and 4 paid units give its total of 6.
        Assert.Equal(PlayerEnergy.MinutesSeconds(manager.m_secondsNeededForNextEnergy), stage.TimeText);
    }

    // ----- reading the answer ------------------------------------------------------------

    public static TheoryData<string, string, int, int, int, int, string?> Answers => new()
    {
        // answer,                  stored (date, time 10:00:00, free 2) → free, reference, date, next, log
        { "07-15-2024/12:30:00",    "same day",  4, 12 * 3600, Day, 1800, null },
        { "07-16-2024/09:20:00",    "same day",  5, 9 * 3600, Day + 1, 3600, null },
        { "07-15-2024/12:30:00",    "fresh",     5, 12 * 3600 + 1800, Day, 3600, null },
        // Stored by a game that took "99-99-9999/99:99:99" as a time: as if never kept.
        { "07-15-2024/12:30:00",    "poisoned",  5, 12 * 3600 + 1800, Day, 3600, "The stored energy date 99999999 and time 362439 are not a real date and time" },
    };

    /// <summary>
    /// On the same day, 10:00:00 to 12:30:00 holds two whole hours: 2 + 2 = 4 units, the reference
    /// moves to 12:00:00 and 1800 seconds remain. By 09:20:00 the next day 23 hours have passed,
    /// but free energy stops at 5; the reference is the whole hour 9:00:00 and, the counter being
    /// full, the wait is a whole 3600. Without a usable stored time the counter is filled and the
    /// reference is the answer itself.
    /// </summary>
    [Theory]
    [MemberData(nameof(Answers))]
    public void An_answer_is_read_and_saved(string answer, string profile,
        int free, int reference, int date, int next, string? logged)
    {
        var stored = profile == "fresh" ? null : EnergyStage.Profiled(free: 2, paid: 1, date: Day, time: "10:00:00");
        // 99 hours, 99 minutes and 99 seconds make 356400 + 5940 + 99 = 362439 seconds, the number
        // the log line names.
        if (profile == "poisoned") (stored!.m_currentDate, stored.m_currentTime) = (99999999, 99 * 3600 + 99 * 60 + 99);
        var stage = EnergyStage.Open(stored);

        stage.Answer(answer);

        Assert.Equal((free, reference, date), (stage.Stored.m_playerEnergy, stage.Stored.m_currentTime, stage.Stored.m_currentDate));
        // The countdown has already taken its first second.
        Assert.Equal(next - 1, stage.Manager.m_secondsNeededForNextEnergy);
        // The saved profiles carry one paid unit, which also has to survive when the stored date
        // and time are thrown away; a fresh profile has none.
        Assert.Equal((free + (profile == "fresh" ? 0 : 1)).ToString(), stage.Total);
        if (logged is not null) Assert.Contains(stage.Host.Log.Lines, l => l.StartsWith(logged, StringComparison.Ordinal));
        else Assert.DoesNotContain(stage.Host.Log.Lines, l => l.Contains("not a real", StringComparison.Ordinal));
    }

    /// <summary>
    /// A clock set back must not give units twice. The reference stays at the later time, so the
    /// wait grows to cover the gap as well as the hour after it.
    /// </summary>
    [Fact]
    public void After_the_clock_went_forward_and_back_the_countdown_ends_when_the_unit_comes()
    {
        var stage = EnergyStage.Open(EnergyStage.Profiled(free: 1, date: Day, time: "10:00:00"));
        // Forward two hours: two units, the reference moves to 12:00:00.
        stage.Started("07-15-2024/12:00:00");
        Assert.Equal(3, stage.Stored.m_playerEnergy);

        // Back to 10:00:11 (the app came back to the front): no unit until 13:00:00.
        stage.Host.Focus(false).Focus(true);
        stage.Answer("07-15-2024/10:00:11");
        stage.Host.Frames(1);
        Assert.Equal(3, stage.Stored.m_playerEnergy);
        // From 10:00:11 to 13:00:00 are 10789 seconds. One is already taken, and 10788 read as 179
        // minutes and 48 seconds, as minutes are not turned into hours.
        Assert.Equal("179:48", stage.TimeText);

        // Runs the remaining 10788 seconds down to 0. The request comes one second later, so the
        // count is still 2 here and 3 after the next step.
        stage.Host.Advance(3 * 3600 - 11 - 1, framesPerSecond: 4);
        Assert.Equal(2, stage.Time.RequestCount);
        stage.Host.Advance(1, framesPerSecond: 4);
        Assert.Equal(3, stage.Time.RequestCount);
        stage.Answer("07-15-2024/13:00:00");
        // 13:00:00 is one hour after the reference of 12:00:00, so exactly one unit is added to
        // the 3.
        Assert.Equal(4, stage.Stored.m_playerEnergy);
    }
}
