using System.Globalization;
using Synapse.Engine;
using Synapse.Game.Platform;

namespace Synapse.Game.Profile;

/// <summary>
/// Schedules the reminders: one before the streak would break, one a day after that, and one
/// for when free energy is full again. The schedule is rebuilt from scratch when this starts and
/// on every focus change, so the latest one always replaces the one before.
/// </summary>
public sealed class Notifications : Behaviour
{
    public const string ChannelId = "notify_chanel1";
    public const int StreakReminderMinutes = 1430;
    public const int MissedDayReminderMinutes = 2870;
    public const string ReminderTitle = "Daily reminder!";
    public const string MissedDayText = "You've missed your yesterday session. Do your daily brain training!";
    public const string EnergyTitle = "Full energy!";
    public const string EnergyText = "Full energy restored!";

    public static readonly NotificationChannel Channel = new(ChannelId, "playerReminder", "Reminds the player to play the game", 4);

    private readonly INotificationScheduler m_scheduler;
    private readonly IDeviceClock m_clock;
    private readonly Func<int>? m_secondsToNextEnergy;

    public List<string> m_notificationsList = new();

    /// <param name="secondsToNextEnergy">
    /// The seconds to the next free energy; when null, the time manager's countdown, or 0 without one.
    /// </param>
    public Notifications(INotificationScheduler scheduler, IDeviceClock clock, Func<int>? secondsToNextEnergy = null)
    {
        m_scheduler = scheduler;
        m_clock = clock;
        m_secondsToNextEnergy = secondsToNextEnergy;
    }

    protected override bool WantsUpdate => false;

    protected override void Start()
    {
        SendNotifications();
        m_scheduler.RegisterChannel(Channel);
    }

    // Coming back may be a new day, and leaving is the last chance to leave a fresh schedule behind.
    protected override void OnAppFocus(bool focused) => SendNotifications();

    /// <summary>Cancels every reminder, runs the daily check and schedules the reminders anew.</summary>
    public void SendNotifications()
    {
        CancelNotifications();
        World.Shared.Get<DailyStreak>()?.CalculateDailyStreak();
        var d = World.Shared.Require<SaveManager>().m_savedData;
        var streak = d.m_daysInStreak.ToString(CultureInfo.InvariantCulture) + DailyStreak.GoalSuffix(d.m_daysInStreak);
        SendNotification(StreakReminderMinutes, "Don't lose your " + streak + " streak.", ReminderTitle);
        SendNotification(MissedDayReminderMinutes, MissedDayText, ReminderTitle);
        if (d.m_playerEnergy <= 4)
            SendNotification(EnergyReminderMinutes(d.m_playerEnergy, SecondsToNextEnergy()), EnergyText, EnergyTitle);
    }

    private int SecondsToNextEnergy() =>
        m_secondsToNextEnergy?.Invoke() ?? World.Shared.Get<TimeManager>()?.m_secondsNeededForNextEnergy ?? 0;

    public void CancelNotifications() => m_scheduler.CancelAll();

    /// <summary>Schedules one reminder on the reminder channel, <paramref name="minutesToSend"/> minutes from the device's now.</summary>
    public void SendNotification(int minutesToSend, string notificationText, string title) =>
        m_scheduler.Schedule(ChannelId, m_clock.Now.AddMinutes(minutesToSend), title, notificationText);

    /// <summary>
    /// Minutes until free energy is full: the whole minutes left of the running unit and one more,
    /// plus an hour for each unit still missing after it.
    /// </summary>
    public static int EnergyReminderMinutes(int freeEnergy, int secondsToNextEnergy) =>
        secondsToNextEnergy / 60 + 1 + (4 - freeEnergy) * 60;
}
