namespace Salvo.Engine.Devices.Notifications;

/// <summary>
/// A notification service that keeps its schedule in memory and shows nothing: what falls due is only added
/// to <see cref="Shown"/>. Tests read it, and a replay uses it so that the player's own schedule is left alone.
/// </summary>
public sealed class HeadlessNotifications(bool available = true) : ILocalNotifications
{
    private readonly NotificationSchedule schedule = new();
    private readonly List<ScheduledNotification> due = new();

    /// <summary>False for a device without the service: every status is unavailable and nothing is kept.</summary>
    public bool Available { get; } = available;

    public IReadOnlyList<NotificationChannel> Channels => schedule.Channels;

    /// <summary>Every notification that fell due, in the order they did.</summary>
    public List<ScheduledNotification> Shown { get; } = new();

    public ScheduledNotification? Find(int id) => schedule.Find(id);

    public void RegisterChannel(NotificationChannel channel)
    {
        if (Available) schedule.RegisterChannel(channel);
    }

    public NotificationStatus GetStatus(int id) => Available ? schedule.StatusOf(id) : NotificationStatus.Unavailable;

    public void Send(LocalNotification notification, string channel, int id)
    {
        if (Available) schedule.Put(new ScheduledNotification(id, channel, notification));
    }

    public void UpdateScheduled(int id, LocalNotification notification, string channel) => Send(notification, channel, id);

    public void Cancel(int id) => schedule.Remove(id);

    public void CancelAll() => schedule.Clear();

    public void DeliverDue(DateTimeOffset now)
    {
        schedule.TakeDue(now, due);
        if (due.Count == 0) return;
        Shown.AddRange(due);
        due.Clear();
    }
}
