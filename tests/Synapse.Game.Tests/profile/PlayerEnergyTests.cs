/*
 * Checks how the energy counter spends free and paid units, shows the countdown and opens the
 * out-of-energy popup when both run short. Each test builds a stage whose profile was saved at
 * 10:00:00 and whose time service answers 10:30:00, then acts on the counter or taps the popup.
 * Results are read in two places: the stored profile, which shows what was saved, and the text on
 * the screen, which shows what the player sees. Text that follows the countdown or the live
 * profile needs a frame to pass before it is read.
 */
using Synapse.Game.Platform;
using Synapse.Game.Profile;

namespace Synapse.Game.Tests.Profile;

public class PlayerEnergyTests
{
    private const int Day = 20240715;

    /// <summary>A counter whose free energy is not full, with the countdown at 30:00 (29:59 once it ticked).</summary>
    private static EnergyStage Counting(int free, int paid, bool sounds = true, int refillLevel = 5)
    {
        var settings = new GameSettings { TimeServiceUrl = EnergyStage.Url, DefaultEnergyLevel = refillLevel };
        // Only half an hour lies between the saved 10:00:00 and the answer at 10:30:00, so no unit
        // is added and the free and paid amounts stay as passed in, with 3600 - 1800 = 1800
        // seconds left to count.
        var stage = EnergyStage.Open(EnergyStage.Profiled(free, paid, Day, "10:00:00", sounds), settings: settings);
        stage.Started("07-15-2024/10:30:00");
        return stage;
    }

    /// <summary>
    /// The order is free alone, then paid alone, then both. With 2 free, 3 paid and a cost of 4,
    /// neither covers it alone, so free gives its 2 and paid gives the other 2, which leaves 0 and
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(3, 10, 2, 1, 10)] // free covers it
    [InlineData(0, 10, 1, 0, 9)] // only paid
    [InlineData(1, 10, 2, 1, 8)] // paid covers it alone: the cost is not split
    [InlineData(1, 1, 2, 0, 0)] // neither alone, both together: free first, the rest paid
    [InlineData(2, 3, 4, 0, 1)]
    [InlineData(5, 0, 5, 0, 0)]
    public void Spending_takes_free_energy_then_paid_and_never_goes_below_zero(int free, int paid, int cost, int freeAfter, int paidAfter)
    {
        var stage = Counting(free, paid);

        Assert.True(stage.Counter.TryGetEnergy(cost, justAsking: false));

        Assert.Equal((freeAfter, paidAfter), (stage.Stored.m_playerEnergy, stage.Stored.m_paidPlayerEnergy));
        Assert.Equal((freeAfter + paidAfter).ToString(), stage.Total);
        // The last log line must carry the amounts after the spending, not those before it.
        Assert.Equal($"free energy: {freeAfter} paid energy: {paidAfter}", stage.Host.Log.Lines[^1]);
        Assert.False(stage.Host.IsShown(Popup.ElementName));
    }

    /// <summary>
    /// The first row is enough only when free and paid are added together. The last row is the only
    /// one that really tries to spend, so it alone expects the popup and its sound.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 2, true, true)]
    [InlineData(1, 0, 2, true, false)]
    [InlineData(1, 0, 2, false, false)]
    public void Only_asking_spends_nothing_and_shows_no_popup(int free, int paid, int cost, bool justAsking, bool enough)
    {
        var stage = Counting(free, paid);
        // Counted before the call, so a sound played while the stage opened cannot be mistaken for
        // the popup's.
        var sounds = stage.Host.Sounds.Count;

        Assert.Equal(enough, stage.Counter.TryGetEnergy(cost, justAsking));

        Assert.Equal((free, paid), (stage.Stored.m_playerEnergy, stage.Stored.m_paidPlayerEnergy));
        Assert.Equal((free + paid).ToString(), stage.Total);
        Assert.Equal(!justAsking && !enough, stage.Host.IsShown(Popup.ElementName));
        Assert.Equal(!justAsking && !enough ? sounds + 1 : sounds, stage.Host.Sounds.Count);
    }

    /// <summary>
    /// Minutes are not carried over into hours: 3600 seconds read as 60:00. Both parts are padded,
    /// so 545 seconds, 9 minutes and 5 seconds, read as 09:05.
    /// </summary>
    [Theory]
    [InlineData(1800, "30:00")]
    [InlineData(305, "05:05")]
    [InlineData(59, "00:59")]
    [InlineData(545, "09:05")]
    [InlineData(3600, "60:00")]
    [InlineData(3599, "59:59")]
    [InlineData(600, "10:00")]
    [InlineData(60, "01:00")]
    [InlineData(0, "00:00")]
    public void A_countdown_reads_as_two_digit_minutes_and_seconds(int seconds, string expected) =>
        Assert.Equal(expected, PlayerEnergy.MinutesSeconds(seconds));

    [Theory]
    [InlineData(5)]
    [InlineData(3)]
    public void The_counter_shows_the_managers_countdown_unless_free_energy_is_exactly_the_refill_level(int level)
    {
        // One free unit short of the refill level plus 2 paid units makes the total level + 1.
        // Paid units therefore do not make the counter full, although the total is above the
        // level.
        var stage = Counting(free: level - 1, paid: 2, refillLevel: level);
        // 1800 at the answer, three seconds of loading screen, one and a half more.
        stage.Host.Advance(1.5);
        Assert.Equal("29:55", stage.TimeText);
        Assert.Equal((level + 1).ToString(), stage.Total);

        // Changes the live profile directly, without going through the counter, so the new text
        // appears only once a frame has run.
        stage.Profile.m_playerEnergy = level;
        stage.Host.Frames(1);
        Assert.Equal("FULL", stage.TimeText);

        // Above the refill level (a rewarded ad) is not "FULL" either.
        stage.Profile.m_playerEnergy = level + 1;
        stage.Host.Frames(1);
        Assert.Equal(PlayerEnergy.MinutesSeconds(stage.Manager.m_secondsNeededForNextEnergy), stage.TimeText);
    }

    // ----- the out-of-energy popup -------------------------------------------------------

    [Fact]
    public void The_popup_shows_the_time_to_the_next_unit_and_follows_the_countdown()
    {
        var stage = Counting(free: 0, paid: 0);

        Assert.False(stage.Counter.TryGetEnergy(1, justAsking: false));
        stage.Host.Frames(1);

        Assert.True(stage.Host.IsShown(Popup.ElementName));
        Assert.Equal("NOT ENOUGH ENERGY", stage.Host.Text("OutOfEnergyTitle"));
        var shown = PlayerEnergy.MinutesSeconds(stage.Manager.m_secondsNeededForNextEnergy);
        Assert.Equal("Time to next free energy: " + shown, stage.Host.Text(Popup.TimeTextName));
        Assert.Equal("chime", stage.Host.Sounds[^1].Clip);

        // 61 seconds change both the minutes and the seconds, so a popup that kept its first text
        // would fail the comparison below.
        stage.Host.Advance(61);
        var later = PlayerEnergy.MinutesSeconds(stage.Manager.m_secondsNeededForNextEnergy);
        Assert.NotEqual(shown, later);
        Assert.Equal("Time to next free energy: " + later, stage.Host.Text(Popup.TimeTextName));
        // The popup is in front of the screen and takes the taps meant for it.
        Assert.Equal(Popup.ElementName, stage.Host.Runtime.HitTest(stage.Host.Get(PlayerEnergy.ElementName).WorldCenter)?.Name);
    }

    [Fact]
    public void With_sounds_off_the_popup_opens_silently()
    {
        var stage = Counting(free: 0, paid: 0, sounds: false);

        stage.Counter.TryGetEnergy(1, justAsking: false);

        Assert.True(stage.Host.IsShown(Popup.ElementName));
        Assert.Empty(stage.Host.Sounds);
    }

    [Fact]
    public void Close_removes_the_popup_without_an_ad()
    {
        var stage = Counting(free: 0, paid: 0);
        stage.Counter.TryGetEnergy(1, justAsking: false);

        stage.Host.Tap(Popup.CloseButtonName).Frames(1);

        // Looks the element up instead of asking whether it is shown: closing has to take the
        // popup out of the tree, not merely hide it.
        Assert.Null(stage.Host.Find(Popup.ElementName));
        Assert.Empty(stage.Ads.Shown);
        Assert.Equal(0, stage.Stored.m_playerEnergy);
    }

    [Fact]
    public void Watching_the_ad_gives_one_free_unit_and_closes_the_popup()
    {
        var stage = Counting(free: 0, paid: 0);
        stage.Counter.TryGetEnergy(1, justAsking: false);

        stage.Host.Tap(Popup.WatchAdButtonName).Frames(1);

        Assert.Equal(["rewardedVideo"], stage.Ads.Shown);
        Assert.Null(stage.Host.Find(Popup.ElementName));
        Assert.Equal(1, stage.Stored.m_playerEnergy);
        Assert.Equal("1", stage.Total);
        // The unit from the ad can be spent like any other, by the same request that failed before
        // it.
        Assert.True(stage.Counter.TryGetEnergy(1, justAsking: false));
    }
}
