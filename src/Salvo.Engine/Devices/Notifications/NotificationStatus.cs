namespace Salvo.Engine.Devices.Notifications;

/// <summary>What the notification service knows of a notification id.</summary>
public enum NotificationStatus
{
    /// <summary>The service cannot tell (it has nowhere to keep schedules).</summary>
    Unavailable,

    /// <summary>Neither scheduled nor shown.</summary>
    NotFound,

    /// <summary>Waiting for its fire time.</summary>
    Scheduled,

    /// <summary>Shown; a repeating one also waits for its next showing.</summary>
    Delivered,
}
