namespace Salvo.Engine.Devices.Notifications;

/// <summary>
/// The device's local notifications: channels, and notifications by id that show at their fire time whether
/// or not the game is in front. A notification is posted on a registered channel; one posted on a channel that
/// was never registered is not kept: a channel is what a player can silence, so nothing may bypass one.
/// </summary>
public interface ILocalNotifications
{
    /// <summary>Registers a channel, or replaces the one with its id.</summary>
    void RegisterChannel(NotificationChannel channel);

    NotificationStatus GetStatus(int id);

    /// <summary>Schedules <paramref name="notification"/> on <paramref name="channel"/> under <paramref name="id"/>, replacing what that id held.</summary>
    void Send(LocalNotification notification, string channel, int id);

    /// <summary>
    /// Replaces the notification scheduled under <paramref name="id"/>: it shows at the new record's fire time
    /// instead. An id that holds nothing is scheduled as by <see cref="Send"/>.
    /// </summary>
    void UpdateScheduled(int id, LocalNotification notification, string channel);

    /// <summary>Removes the notification with this id: a shown one, and any showing still to come.</summary>
    void Cancel(int id);

    /// <summary>Removes every notification of the game.</summary>
    void CancelAll();

    /// <summary>
    /// Shows what fell due by <paramref name="now"/> and marks it delivered. Called by the runtime every frame, so it
    /// costs a comparison while nothing is due.
    /// </summary>
    void DeliverDue(DateTimeOffset now);
}
