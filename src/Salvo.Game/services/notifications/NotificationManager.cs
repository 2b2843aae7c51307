using Salvo.Engine;

namespace KESTREL;

/// <summary>
/// Sets up the device's local notifications when it is created: registers the channels of the settings in
/// order, then schedules the reminder afresh, so every start pushes a pending reminder a full delay away.
/// </summary>
public class NotificationManager : Singleton<NotificationManager>
{
    protected override void OnCreate()
    {
        Initialize();
        base.OnCreate();
    }

    public void Initialize()
    {
        var settings = BootstrapManager.Instance.GetGameSettings();
        foreach (var channel in settings.NotificationChannels)
            World.Notifications.RegisterChannel(new NotificationChannel(channel.Id, channel.Name, channel.Description, channel.Importance));
        ScheduleNotification(settings.LoopNotification);
    }

    /// <summary>
    /// A reminder being shown is cleared (with its repetitions) and not sent again in this run; a scheduled one
    /// moves to a delay from now; an unknown one is sent; a service that cannot tell gets nothing.
    /// </summary>
    public void ScheduleNotification(Notification? notification)
    {
        if (notification is null) return;
        var record = notification.GetAndroidNotification();
        var notifications = World.Notifications;
        switch (notifications.GetStatus(notification.Id))
        {
            case NotificationStatus.Delivered:
                notifications.Cancel(notification.Id);
                break;
            case NotificationStatus.Scheduled:
                notifications.UpdateScheduled(notification.Id, record, notification.Channel);
                break;
            case NotificationStatus.NotFound:
                notifications.Send(record, notification.Channel, notification.Id);
                break;
        }
    }

    public void CancelNotification(int id) => World.Notifications.Cancel(id);

    public void CancelAllNotificationAND() => World.Notifications.CancelAll();
}
