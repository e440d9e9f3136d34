/*
 * Drives a `Timer` on a headless screen in virtual time and checks its countdown, rewards, pauses,
 * warning and end events. OpenClock builds the screen through RunStage.Open and returns a Clock,
 * whose properties read what the player would see and which events fired. A test then starts the
 * timer, advances the host by seconds or exact frames, and compares. Two times matter: countdown
 * steps fall on full seconds, while a reward reaches the clock 0.8 s after it is given.
 */
using Synapse.Engine;
using Synapse.Game.Run;
using Synapse.Game.Ui;
using Timer = Synapse.Game.Run.Timer;

namespace Synapse.Game.Tests.Run;

public class TimerTests
{
    /// <summary>
    /// One frame is 1/60 s, which turns the frame counts below into exact times: 48 frames are 0.8
    /// s, 60 are one second. Another rate would shift them.
    /// </summary>
    private const float Fps = 60f;

    private sealed class Clock
    {
        public required RunStage Stage { get; init; }
        public required Timer Timer { get; init; }
        public required GameFader Fader { get; init; }
        public required Element AnimParent { get; init; }
        public HeadlessHost Host => Stage.Host;
        public string Shown => Host.Text("TimeText");
        public bool Warning => Host.Flag("TimeText", Timer.WarningFlag);
        public List<string> Events => Stage.Events;
        public string[] Announced => AnimParent.Children.Select(c => c.Require<Text>().Value).ToArray();
    }

    /// <summary>
    /// The locals are filled by the build callback while RunStage.Open opens the screen, hence the
    /// null-forgiving reads at the end. The one frame Open runs costs no time, as nothing is
    /// counting yet.
    /// </summary>
    private static Clock OpenClock()
    {
        Timer? timer = null;
        GameFader? fader = null;
        Element? anims = null;
        var stage = RunStage.Open((root, s) =>
        {
            fader = root.AddChild("Fader").Add(new GameFader());
            var display = Widgets.Node(root, "TimeDisplay", Widgets.FromTopLeft(540, 300), new(400, 120));
            var text = Widgets.Label(display, "TimeText", "", default, display.Size, FontSizes.Heading, bold: true);
            text.Add(new Animator());
            anims = Widgets.Node(display, "TimeAnims", new(0, 80), new(300, 90));
            timer = display.Add(new Timer
            {
                m_timeText = text,
                m_timeDisplay = display,
                m_animParent = anims,
                m_addValueText = RunTemplates.AddValueText(),
                m_timerSFX = new SoundClip("tick"),
            });
            // The three end events share one log, so comparing the whole list also catches an
            // unexpected one; no test here expects "lost".
            timer.m_wonEvent.Add(s.Record("won"));
            timer.m_buyMoreTime.Add(s.Record("buy"));
            timer.m_lostEvent.Add(s.Record("lost"));
        }, Fps);
        return new Clock { Stage = stage, Timer = timer!, Fader = fader!, AnimParent = anims! };
    }

    /// <summary>
    /// A stop with 1 s left means a won board, a stop at 0 leads to the offer to buy time. Either
    /// the lost mark or the back button silences both.
    /// </summary>
    [Theory]
    [InlineData(1, false, false, "won")]
    [InlineData(25, false, false, "won")]
    [InlineData(0, false, false, "buy")]
    [InlineData(1, true, false, "")]
    [InlineData(0, true, false, "")]
    [InlineData(1, false, true, "")]
    [InlineData(0, false, true, "")]
    public void Stopping_reports_a_won_board_or_the_clock_at_zero_unless_lost_or_backed_out(
        int timeLeft, bool lostMark, bool backButton, string expected)
    {
        var c = OpenClock();
        c.Timer.StartCounting(30);
        c.Timer.m_currentTime = timeLeft;
        c.Timer.m_wasLostEventCalled = lostMark;

        c.Timer.StopCounting(backButton);
        // Three more seconds would bring out a late event, or a countdown still running, which
        // would change m_currentTime.
        c.Host.Advance(3);

        Assert.Equal(expected, string.Join(",", c.Events));
        Assert.False(c.Timer.IsCounting);
        Assert.Equal(timeLeft, c.Timer.m_currentTime);
    }

    /// <summary>
    /// With sounds on, the ticks fall at 55 to 59 s, when 5, 4, 3, 2 and 1 s are left; there is
    /// none at zero.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { 55.0, 56, 57, 58, 59 })]
    [InlineData(false, new double[0])]
    public void A_minute_shows_1_00_at_once_and_0_00_a_minute_later_ticking_the_last_five(bool playSounds, double[] ticks)
    {
        var c = OpenClock();
        c.Stage.Profile.m_playSounds = playSounds;
        var t0 = c.Host.Time;

        c.Timer.StartCounting(60);
        Assert.Equal("1:00", c.Shown);

        c.Host.Advance(59);
        Assert.Equal("0:01", c.Shown);
        Assert.True(c.Warning);
        Assert.Empty(c.Events);

        c.Host.Advance(1);
        Assert.Equal("0:00", c.Shown);
        Assert.Equal(["buy"], c.Events);
        Assert.False(c.Warning);
        Assert.Equal(ticks, c.Stage.SoundTimes("tick", t0));

        c.Host.Advance(3);
        Assert.Single(c.Events);
    }

    [Fact]
    public void Resuming_twice_runs_one_countdown()
    {
        var c = OpenClock();
        c.Timer.StartCounting(30);
        c.Timer.PauseTimer();
        c.Host.Advance(2);
        Assert.Equal(30, c.Timer.m_currentTime);

        c.Timer.ResumeTimer();
        c.Timer.ResumeTimer();
        // Two countdowns side by side would take 6 s off and leave 24. The 2 s spent paused must
        // cost nothing.
        c.Host.Advance(3);

        Assert.Equal(27, c.Timer.m_currentTime);
        Assert.Equal(27, c.Timer.m_realTimeValue);
        Assert.Equal("0:27", c.Shown);
    }

    [Fact]
    public void A_pause_keeps_what_was_left_of_the_second_so_pausing_again_and_again_cannot_hold_the_clock()
    {
        var c = OpenClock();
        c.Timer.StartCounting(30);

        // Paused every 0.9 s for 11 s of play: the clock counts those 11 s, not 0.
        for (var i = 0; i < 12; i++)
        {
            c.Host.Advance(0.9);
            c.Timer.PauseTimer();
            c.Host.Advance(0.5);
            c.Timer.ResumeTimer();
        }

        // 12 stretches of 0.9 s are 10.8 s of play, so ten full steps are due and the range allows
        // one more. Counting the 0.5 s pauses too would take off about 6 s more.
        Assert.InRange(c.Timer.m_currentTime, 30 - 11, 30 - 10);
    }

    [Fact]
    public void A_penalty_beyond_the_time_left_empties_the_clock_and_its_next_step_ends_the_run()
    {
        var c = OpenClock();
        c.Timer.StartCounting(20);
        c.Timer.AddTimeReward(-30);

        Assert.Equal(["-30"], c.Announced);
        // m_realTimeValue takes the change at once, 20 - 30 = -10, while the displayed
        // m_currentTime waits out the delay and then stops at 0.
        Assert.Equal(-10, c.Timer.m_realTimeValue);

        c.Host.Frames(47);
        Assert.Equal(20, c.Timer.m_currentTime);
        c.Host.Frames(1);
        Assert.Equal(0, c.Timer.m_currentTime);
        Assert.Equal("0:00", c.Shown);
        Assert.Empty(c.Events);

        c.Host.Frames(12); // the step at one second
        Assert.Equal(["buy"], c.Events);
        Assert.Equal("0:00", c.Shown);
        Assert.False(c.Timer.IsCounting);
        Assert.Equal(0, c.Timer.m_currentTime);

        // Bought time arrives whole.
        c.Timer.AddTimeReward(30);
        // The reward adds to the displayed 0, not to -10, which would give 20; it arrives although
        // the countdown has stopped.
        c.Host.Frames(49);
        Assert.Equal((30, "0:30"), (c.Timer.m_currentTime, c.Shown));
    }

    [Fact]
    public void Quick_rewards_are_announced_at_once_and_arrive_in_order_each_after_its_own_delay()
    {
        var c = OpenClock();
        c.Timer.StartCounting(30);
        // While paused the clock moves by rewards alone, so no countdown step blurs the exact
        // values below.
        c.Timer.PauseTimer();

        c.Timer.AddTimeReward(10);
        c.Host.Frames(18); // 0.3 s
        c.Timer.AddTimeReward(5);

        Assert.Equal(["+10", "+5"], c.Announced);
        Assert.Equal(45, c.Timer.m_realTimeValue);
        // Both show at once, one under the other, not on one spot where neither can be read.
        var (first, second) = (c.AnimParent.Children[0].WorldBounds, c.AnimParent.Children[1].WorldBounds);
        Assert.False(first.Overlaps(second), $"{first} and {second} overlap");
        Assert.Contains(c.Timer.m_addValue!, c.Fader.m_objectsToFadeOut);

        c.Host.Frames(29); // 0.783 s after the first
        Assert.Equal(30, c.Timer.m_currentTime);
        c.Host.Frames(1); // 0.8 s
        Assert.Equal(40, c.Timer.m_currentTime);
        Assert.Equal("0:40", c.Shown);
        // The second reward was given at frame 18 and is due at 18 + 48 = 66. So far 18 + 29 + 1 =
        // 48 frames have run, so 17 more stop at 65.
        c.Host.Frames(17); // 0.783 s after the second
        Assert.Equal(40, c.Timer.m_currentTime);
        c.Host.Frames(1);
        Assert.Equal(45, c.Timer.m_currentTime);
        Assert.Empty(c.Timer.m_timeRewards);
    }

    [Fact]
    public void Announced_rewards_float_away_and_remove_themselves_over_a_long_run()
    {
        var c = OpenClock();
        c.Timer.StartCounting(100);

        c.Timer.AddTimeReward(3);
        c.Host.Advance(0.4);
        var pose = c.AnimParent.Children[0].Require<Animator>().Pose;
        Assert.True(pose.Offset.Y < -10f, "the text rises");
        Assert.True(pose.AlphaFactor > 0.5f, "the text is visible half-way");

        // Rewards come every 0.5 s, faster than their 0.8 s delay, so they overlap in the queue.
        // After 200 of them neither a text nor a queue entry may remain.
        for (var i = 0; i < 199; i++)
        {
            c.Timer.AddTimeReward(3);
            c.Host.Advance(0.5);
        }
        c.Host.Advance(1);

        Assert.Empty(c.AnimParent.Children);
        Assert.Empty(c.Timer.m_timeRewards);
    }

    /// <summary>
    /// At 10 s left, a reward of 1 makes 11 and lifts the warning; 0 leaves 10 and -4 leaves 6,
    /// where it stays on.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(0, true)]
    [InlineData(-4, true)]
    public void The_warning_starts_at_ten_seconds_and_is_lifted_only_by_a_reward_above_ten(int reward, bool warningAfter)
    {
        var c = OpenClock();
        c.Timer.StartCounting(12);
        c.Host.Advance(1);
        Assert.False(c.Warning); // 11

        c.Host.Advance(1);
        Assert.True(c.Warning); // 10

        c.Timer.AddTimeReward(reward);
        c.Host.Advance(0.9); // applied, before the next step
        Assert.Equal(warningAfter, c.Warning);
    }

    /// <summary>
    /// Seconds are padded and minutes are not: 65 is 1 * 60 + 5, so "1:05". A negative time shows
    /// as zero. The conversion reads m_currentTime, so no countdown has to run.
    /// </summary>
    [Theory]
    [InlineData(65, "1:05")]
    [InlineData(600, "10:00")]
    [InlineData(9, "0:09")]
    [InlineData(59, "0:59")]
    [InlineData(60, "1:00")]
    [InlineData(3599, "59:59")]
    [InlineData(0, "0:00")]
    [InlineData(-7, "0:00")]
    public void The_time_text_is_minutes_colon_two_digit_seconds(int seconds, string shown)
    {
        var c = OpenClock();
        c.Timer.m_currentTime = seconds;
        c.Timer.ConvertSecondsToMMSS();
        Assert.Equal(shown, c.Shown);
    }
}
