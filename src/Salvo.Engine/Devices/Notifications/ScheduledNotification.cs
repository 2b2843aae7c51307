namespace Salvo.Engine.Devices.Notifications;

/// <summary>What the service keeps of one notification id.</summary>
public sealed class ScheduledNotification(int id, string channel, LocalNotification notification)
{
    public int Id { get; } = id;
    public string Channel { get; } = channel;
    public LocalNotification Notification { get; } = notification;
    public NotificationStatus Status { get; set; } = NotificationStatus.Scheduled;

    /// <summary>When it shows next: its fire time until it has shown, then its next repetition; null when it never shows again.</summary>
    public DateTimeOffset? NextShowing { get; set; } = notification.FireTime;
}
