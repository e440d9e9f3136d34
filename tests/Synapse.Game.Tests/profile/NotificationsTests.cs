/*
 * Checks which reminders Notifications schedules and how the daily streak moves with them, using a
 * clock set by the test and a scheduler that records its calls. Stage stores a profile, sets the
 * day and opens a screen with Notifications on it, so the first schedule exists before a test
 * continues. Later changes come from moving the clock and switching the application's focus.
 */
using Synapse.Game.Platform;
using Synapse.Game.Profile;
using Synapse.Game.Tests.Services;

namespace Synapse.Game.Tests.Profile;

public class NotificationsTests
{
    /// <summary>
    /// By default the last session was today, so opening the stage leaves the streak alone. A test
    /// that wants it to move passes a later today.
    /// </summary>
    private static ServicesStage Stage(int freeEnergy, int secondsToNextEnergy = 0, int lastDay = 100, int streak = 5, int today = 100)
    {
        var stage = new ServicesStage().StoreProfile(d =>
        {
            d.m_playerEnergy = freeEnergy;
            d.m_dayOfLastSession = lastDay;
            d.m_daysInStreak = streak;
        });
        // The day must be set before the screen opens, because the streak and the first schedule
        // are worked out on opening.
        stage.Clock.SetDay(today);
        return stage.Open(root =>
        {
            ServicesStage.StreakAndEnergyTexts(root);
            root.AddChild("Notifications").Add(new Notifications(stage.Scheduler, stage.Clock, () => secondsToNextEnergy));
        });
    }

    [Fact]
    public void On_start_the_reminders_are_scheduled_on_the_reminder_channel()
    {
        var stage = Stage(freeEnergy: 5);
        var now = stage.Clock.Now;

        // The first reminder is due in 23 hours 50 minutes and the second exactly one day (1440
        // minutes) later.
        Assert.Equal(
        [
            new ScheduledNotification("notify_chanel1", now.AddMinutes(1430), "Daily reminder!", "Don't lose your 5/7 streak."),
            new ScheduledNotification("notify_chanel1", now.AddMinutes(2870), "Daily reminder!",
                "You've missed your yesterday session. Do your daily brain training!"),
        ], stage.Scheduler.Scheduled);
        Assert.Equal([new NotificationChannel("notify_chanel1", "playerReminder", "Reminds the player to play the game", 4)],
            stage.Scheduler.Channels);
        Assert.True(stage.Host.Log.Contains("Notification scheduled: channel notify_chanel1, due 2025-04-11 11:50, title \"Daily reminder!\""));
    }

    [Theory]
    [InlineData(5, 0, null)]
    [InlineData(4, 0, 1)]
    [InlineData(4, 3599, 60)]
    [InlineData(3, 1200, 81)]
    [InlineData(0, 59, 241)]
    public void Below_full_free_energy_a_reminder_comes_when_it_will_be_full(int free, int seconds, int? minutes)
    {
        // The expected minutes count 60 for each missing unit after the next one, plus the whole
        // minutes of the countdown, plus one. With 3 free units and 1200 seconds that is 60 + 20 +
        // 1 = 81; with none and 59 seconds, 240 + 0 + 1 = 241.
        var stage = Stage(free, seconds);

        var energy = stage.Scheduler.Scheduled.Where(n => n.Title == "Full energy!").ToList();

        if (minutes is null)
        {
            Assert.Empty(energy);
            return;
        }
        Assert.Equal([new ScheduledNotification("notify_chanel1", stage.Clock.Now.AddMinutes(minutes.Value), "Full energy!", "Full energy restored!")], energy);
    }

    [Fact]
    public void Without_a_countdown_of_its_own_the_energy_reminder_reads_the_time_managers()
    {
        var stage = new ServicesStage().StoreProfile(d => d.m_playerEnergy = 3);
        stage.Open(root =>
        {
            var time = root.AddChild("TimeManager").Add(new TimeManager(new ScriptedTimeRequester(), stage.Settings));
            // No countdown is passed to Notifications here, so the value must be in place before
            // it is added. The same 3 units and 1200 seconds give the same 81 minutes as above.
            time.m_secondsNeededForNextEnergy = 1200;
            root.AddChild("Notifications").Add(new Notifications(stage.Scheduler, stage.Clock));
        });

        Assert.Equal(stage.Clock.Now.AddMinutes(81), stage.Scheduler.Scheduled.Single(n => n.Title == "Full energy!").Due);
    }

    [Fact]
    public void Focus_changes_on_one_day_change_the_streak_once_and_each_replaces_the_schedule()
    {
        // Opening one day after the last session already raises the streak from 5 to 6.
        var stage = Stage(freeEnergy: 3, lastDay: 100, streak: 5, today: 101);
        Assert.Equal(6, stage.Stored.m_daysInStreak);

        stage.Host.Focus(false).Focus(true).Focus(false).Focus(true);

        Assert.Equal(6, stage.Stored.m_daysInStreak);
        // Two daily reminders and one for energy. Had the focus changes added to the schedule
        // instead of replacing it, there would be more.
        Assert.Equal(3, stage.Scheduler.Scheduled.Count);
        Assert.Equal("Don't lose your 6/7 streak.", stage.Scheduler.Scheduled[0].Text);

        stage.Clock.SetDay(102);
        // Losing focus is enough to count the new day. At 7 the goal moves on, so the text reads
        // 7/14 and not 7/7.
        stage.Host.Focus(false);

        Assert.Equal(7, stage.Stored.m_daysInStreak);
        Assert.Equal("Don't lose your 7/14 streak.", stage.Scheduler.Scheduled[0].Text);
        Assert.Equal("Daily streak: 7/14", stage.Host.Text(DailyStreak.StreakTextName));
    }

    [Fact]
    public void Once_the_scheduler_is_gone_focus_changes_leave_the_streak_alone()
    {
        var stage = Stage(freeEnergy: 5, lastDay: 100, streak: 5, today: 100);
        stage.Host.Get("Notifications").Destroy();
        stage.Clock.SetDay(101);

        stage.Host.Focus(false).Focus(true);

        // With Notifications still present, day 101 would have made the streak 6, as in the test
        // above.
        Assert.Equal((100, 5), (stage.Stored.m_dayOfLastSession, stage.Stored.m_daysInStreak));
    }
}
