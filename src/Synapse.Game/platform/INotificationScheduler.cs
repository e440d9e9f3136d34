using System.Globalization;
using Synapse.Engine;

namespace Synapse.Game.Platform;

/// <summary>A channel that local notifications are posted on.</summary>
public sealed record NotificationChannel(string Id, string Name, string Description, int Importance);

/// <summary>One reminder waiting to be shown.</summary>
public sealed record ScheduledNotification(string ChannelId, DateTime Due, string Title, string Text);

/// <summary>The phone's local notifications: shown at a given time even while the game is closed.</summary>
public interface INotificationScheduler
{
    void RegisterChannel(NotificationChannel channel);

    void Schedule(string channelId, DateTime due, string title, string text);

    /// <summary>Drops every reminder of this app that has not been shown yet.</summary>
    void CancelAll();
}

/// <summary>
/// Local notifications where the system offers none (the desktop): nothing is ever shown, but
/// each scheduled reminder is written to the log, and the current schedule can be read.
/// </summary>
public sealed class LoggingNotificationScheduler : INotificationScheduler
{
    private readonly ILog? m_log;
    private readonly List<ScheduledNotification> m_scheduled = new();
    private readonly List<NotificationChannel> m_channels = new();

    /// <param name="log">Where reminders are written; the running game's log when null.</param>
    public LoggingNotificationScheduler(ILog? log = null) => m_log = log;

    /// <summary>The reminders scheduled since the last <see cref="CancelAll"/>, in the order they were asked for.</summary>
    public IReadOnlyList<ScheduledNotification> Scheduled => m_scheduled;

    public IReadOnlyList<NotificationChannel> Channels => m_channels;

    private ILog? Log => m_log ?? Runtime.Current?.Log;

    public void RegisterChannel(NotificationChannel channel)
    {
        // Registering a channel again replaces it, as on the phone.
        m_channels.RemoveAll(c => c.Id == channel.Id);
        m_channels.Add(channel);
    }

    public void Schedule(string channelId, DateTime due, string title, string text)
    {
        m_scheduled.Add(new ScheduledNotification(channelId, due, title, text));
        var when = due.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
        Log?.Write($"Notification scheduled: channel {channelId}, due {when}, title \"{title}\", text \"{text}\"");
    }

    public void CancelAll() => m_scheduled.Clear();
}
