namespace Salvo.Engine.Devices.Notifications;

/// <summary>
/// The channels and notifications a notification service keeps, and which of them fall due: the bookkeeping
/// both the desktop and the headless service share. Notifications are kept in id order, so a file written
/// from them is the same for the same schedule.
/// </summary>
public sealed class NotificationSchedule
{
    private readonly List<NotificationChannel> channels = new();
    private readonly SortedDictionary<int, ScheduledNotification> notifications = new();
    private DateTimeOffset? nextDue;

    public IReadOnlyList<NotificationChannel> Channels => channels;

    public IEnumerable<ScheduledNotification> Notifications => notifications.Values;

    /// <summary>Adds a channel in registration order; one with a known id replaces it in its place.</summary>
    public void RegisterChannel(NotificationChannel channel)
    {
        int index = channels.FindIndex(c => c.Id == channel.Id);
        if (index >= 0) channels[index] = channel;
        else channels.Add(channel);
    }

    public bool HasChannel(string id) => channels.Exists(c => c.Id == id);

    public NotificationStatus StatusOf(int id) => notifications.TryGetValue(id, out var kept) ? kept.Status : NotificationStatus.NotFound;

    public ScheduledNotification? Find(int id) => notifications.GetValueOrDefault(id);

    /// <summary>Keeps <paramref name="kept"/> under its id, replacing what was there; false (nothing kept) when its channel is not registered.</summary>
    public bool Put(ScheduledNotification kept)
    {
        if (!HasChannel(kept.Channel)) return false;
        notifications[kept.Id] = kept;
        FindNextDue();
        return true;
    }

    public bool Remove(int id)
    {
        if (!notifications.Remove(id)) return false;
        FindNextDue();
        return true;
    }

    public bool Clear()
    {
        if (notifications.Count == 0) return false;
        notifications.Clear();
        nextDue = null;
        return true;
    }

    /// <summary>
    /// Marks every notification whose showing came by <paramref name="now"/> delivered and adds it to
    /// <paramref name="due"/>; a repeating one moves to its first repetition after now (one showing however many
    /// repetitions a suspended machine slept through). Only a comparison while nothing is due.
    /// </summary>
    public void TakeDue(DateTimeOffset now, List<ScheduledNotification> due)
    {
        if (nextDue is not { } first || now < first) return;
        foreach (var kept in notifications.Values)
        {
            if (kept.NextShowing is not { } showing || now < showing) continue;
            kept.Status = NotificationStatus.Delivered;
            kept.NextShowing = kept.Notification.Repeats ? RepetitionAfter(showing, kept.Notification.RepeatInterval, now) : null;
            due.Add(kept);
        }
        FindNextDue();
    }

    private static DateTimeOffset? RepetitionAfter(DateTimeOffset showing, TimeSpan interval, DateTimeOffset now)
    {
        long steps = (now - showing).Ticks / interval.Ticks + 1;
        try
        {
            return showing + TimeSpan.FromTicks(checked(interval.Ticks * steps));
        }
        catch (Exception e) when (e is OverflowException or ArgumentOutOfRangeException)
        {
            return null; // beyond the calendar: it never shows again
        }
    }

    private void FindNextDue()
    {
        nextDue = null;
        foreach (var kept in notifications.Values)
        {
            if (kept.NextShowing is { } showing && (nextDue is null || showing < nextDue)) nextDue = showing;
        }
    }
}
