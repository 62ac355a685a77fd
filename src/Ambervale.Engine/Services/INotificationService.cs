namespace Ambervale.Engine.Services;

/// <summary>Local notifications of the app, sent to channels and fired at a set time.</summary>
public interface INotificationService
{
    /// <summary>Registers (or updates) a channel. Registering the same id again replaces its details.</summary>
    void RegisterChannel(string id, string name, NotificationImportance importance, string description);

    IReadOnlyList<NotificationChannel> Channels { get; }

    /// <summary>Cancels every pending notification of the app.</summary>
    void CancelAll();

    /// <summary>
    /// Schedules a notification for <paramref name="fireTimeUtc"/> (a local time is converted to UTC)
    /// and returns its id.
    /// </summary>
    int Schedule(string channelId, string title, string text, DateTime fireTimeUtc, string? smallIcon = null, string? largeIcon = null);

    /// <summary>Cancels one pending notification; true when it was pending.</summary>
    bool Cancel(int id);

    /// <summary>Notifications not yet due, soonest first.</summary>
    IReadOnlyList<ScheduledNotification> Pending { get; }
}
