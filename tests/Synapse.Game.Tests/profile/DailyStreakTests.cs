/*
 * Checks how the daily streak grows, restarts and pays out, and how its text and reminder read.
 * Most tests store a last session day and a streak through Stage, set the clock to today, run one
 * check and read the stored profile and the screen. Days are numbers within a year, so the year
 * given to the clock matters when the count wraps to 1. The last test covers the streak object
 * itself, which must outlive a change of screen.
 */
using Synapse.Engine;
using Synapse.Game.Profile;
using Synapse.Game.Services;
using Synapse.Game.Tests.Services;

namespace Synapse.Game.Tests.Profile;

public class DailyStreakTests
{
    /// <summary>
    /// Opens the screen first, then stores the profile and sets the clock, so a check sees these
    /// values only if it reads them when it is called.
    /// </summary>
    private static ServicesStage Stage(int lastDay, int streak, int today, int year = 2025, int paidEnergy = 0)
    {
        var stage = new ServicesStage().Open(ServicesStage.StreakAndEnergyTexts);
        // Saved after the screen opened, as another screen would: the check must read it from the store.
        stage.StoreProfile(d =>
        {
            d.m_dayOfLastSession = lastDay;
            d.m_daysInStreak = streak;
            d.m_paidPlayerEnergy = paidEnergy;
        });
        stage.Clock.SetDay(today, year);
        return stage;
    }

    private static void Check(ServicesStage stage) => stage.Runtime.Shared.Require<DailyStreak>().CalculateDailyStreak();

    /// <summary>
    /// The columns are last day, streak, today and year, then the expected last day and streak. Day
    /// 100 to 101 turns 3 into 4, while 100 to 103 falls back to 1. In each row the stored day ends
    /// up as today.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 45, 2025, 45, 1)] // first start
    [InlineData(100, 3, 101, 2025, 101, 4)] // the next day
    [InlineData(100, 3, 103, 2025, 103, 1)] // a gap starts over
    [InlineData(100, 3, 100, 2025, 100, 3)] // the same day
    [InlineData(365, 3, 1, 2025, 1, 4)] // the turn of a common year
    [InlineData(366, 3, 1, 2025, 1, 4)] // the turn of a leap year
    [InlineData(365, 3, 366, 2024, 366, 4)] // the last day of a leap year
    [InlineData(200, 3, 100, 2025, 100, 1)] // a day number below the last one is a gap
    [InlineData(364, 3, 2, 2025, 2, 1)] // the year turned after the last day of it was skipped
    [InlineData(365, 3, 2, 2025, 2, 1)] // below the last one but not the turn of the year
    public void The_first_check_of_a_day_moves_the_streak_by_the_days_since_the_last_one(
        int lastDay, int streak, int today, int year, int expectedLast, int expectedStreak)
    {
        var stage = Stage(lastDay, streak, today, year);

        Check(stage);

        Assert.Equal((expectedLast, expectedStreak), (stage.Stored.m_dayOfLastSession, stage.Stored.m_daysInStreak));
        Assert.Equal(DailyStreak.StreakText(expectedStreak), stage.Host.Text(DailyStreak.StreakTextName));
    }

    [Fact]
    public void A_first_start_reads_daily_streak_1_of_7()
    {
        var stage = Stage(0, 0, 10);

        Check(stage);

        Assert.Equal("Daily streak: 1/7", stage.Host.Text(DailyStreak.StreakTextName));
    }

    /// <summary>
    /// Starts one day short, so the check itself reaches the length: for 7, a stored streak of 6 on
    /// day 100 becomes 7 on day 101, and the paid energy goes from 2 to 2 + 5 = 7.
    /// </summary>
    [Theory]
    [InlineData(7, 5)]
    [InlineData(14, 10)]
    [InlineData(30, 20)]
    [InlineData(60, 40)]
    [InlineData(180, 80)]
    [InlineData(360, 160)]
    public void Reaching_a_prize_length_pays_energy_unlocks_the_streak_achievement_and_shows_the_gift(int days, int energy)
    {
        var stage = Stage(100, days - 1, 101, paidEnergy: 2);

        Check(stage);

        var d = stage.Stored;
        Assert.Equal(2 + energy, d.m_paidPlayerEnergy);
        Assert.Equal(["streak" + days + "Days"], stage.Services.UnlockCalls);
        Assert.Equal(days + " DAYS STREAK BONUS!", stage.Host.Text("BonusText"));
        Assert.True(stage.Host.IsShown("BonusText"));
        // The counter on the screen shows free and paid energy together, so it must already
        // include the prize.
        Assert.Equal((d.m_playerEnergy + d.m_paidPlayerEnergy).ToString(), stage.Host.Text("EnergyAmount"));
    }

    /// <summary>
    /// Each value is one past a prize length (7, 14 and 360), which shows that a prize is paid on
    /// the exact day and not from that day on.
    /// </summary>
    [Theory]
    [InlineData(8)]
    [InlineData(15)]
    [InlineData(361)]
    public void Other_lengths_pay_nothing(int days)
    {
        var stage = Stage(100, days - 1, 101, paidEnergy: 2);

        Check(stage);

        Assert.Equal((days, 2), (stage.Stored.m_daysInStreak, stage.Stored.m_paidPlayerEnergy));
        Assert.Empty(stage.Services.UnlockCalls);
        Assert.Null(stage.Host.Find(EnergyPopup.CreateTemplate().Name));
    }

    [Fact]
    public void A_streak_achievement_unlocked_already_is_not_unlocked_again_but_the_energy_is_paid()
    {
        var stage = Stage(100, 6, 101);
        // The stage records this call too, so the list must still hold one entry after the check;
        // a second unlock would make it two.
        stage.Services.UnlockAchievement("streak7Days");

        Check(stage);

        Assert.Equal(["streak7Days"], stage.Services.UnlockCalls);
        Assert.Equal(5, stage.Stored.m_paidPlayerEnergy);
    }

    [Fact]
    public void The_gift_popup_removes_itself_and_the_streak_stays_the_same_for_the_rest_of_the_day()
    {
        var stage = Stage(100, 6, 101);
        Check(stage);

        // Long enough for the popup to have gone. The clock's day is still 101, so the second
        // check must neither add a day nor pay the 5 again.
        stage.Host.Advance(3.1);
        Check(stage);

        Assert.False(stage.Host.IsShown("BonusText"));
        Assert.Equal((7, 5), (stage.Stored.m_daysInStreak, stage.Stored.m_paidPlayerEnergy));
    }

    /// <summary>
    /// The pairs sit on both sides of each prize length: 6 still aims at 7, while 7 already aims at
    /// 14. From 360 on there is no next prize and the suffix is empty.
    /// </summary>
    [Theory]
    [InlineData(1, "/7")]
    [InlineData(6, "/7")]
    [InlineData(7, "/14")]
    [InlineData(13, "/14")]
    [InlineData(14, "/30")]
    [InlineData(29, "/30")]
    [InlineData(30, "/60")]
    [InlineData(59, "/60")]
    [InlineData(60, "/180")]
    [InlineData(179, "/180")]
    [InlineData(180, "/360")]
    [InlineData(359, "/360")]
    [InlineData(360, "")]
    [InlineData(1000, "")]
    public void The_streak_text_and_reminder_name_the_next_prize_length_until_360(int streak, string suffix)
    {
        // The last day equals today, so the streak under test is not moved by a check.
        var stage = Stage(50, streak, 50);
        stage.Runtime.ScreenRoot.AddChild("Notifications").Add(new Notifications(stage.Scheduler, stage.Clock));
        stage.Host.Frames(1);

        Assert.Equal("Daily streak: " + streak + suffix, stage.Host.Text(DailyStreak.StreakTextName));
        Assert.Equal("Don't lose your " + streak + suffix + " streak.", stage.Scheduler.Scheduled[0].Text);
    }

    [Fact]
    public void The_streak_keeper_survives_screen_changes_and_a_second_one_removes_itself()
    {
        var stage = new ServicesStage().Open(allProcessObjects: true);
        var first = stage.Runtime.Shared.Require<DailyStreak>();

        // Opening the screen again builds its objects a second time, yet the first keeper must
        // remain the instance and the only one under the persistent root.
        stage.Host.Open(ServicesStage.ScreenName).Frames(1);

        Assert.Same(first, DailyStreak.Instance);
        Assert.Single(stage.Runtime.PersistentRoot.Children, e => e.Name == "DailyStreak");
    }
}
