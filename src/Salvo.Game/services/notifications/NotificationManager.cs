using Salvo.Engine;
using Salvo.Engine.Devices;
using Salvo.Engine.Devices.Notifications;
using Salvo.Engine.Tweens;

namespace KESTREL;

/// <summary>
/// Sets up the device's local notifications when it is created: registers the channels of the settings in
/// order, then schedules the reminder afresh, so every start pushes a pending reminder a full delay away. The
/// reminders switch, stored as 0 (on) or 1 (off) beside the sound and vibration switches, turns the reminder
/// off (cancelled, and not scheduled at start) and on again (scheduled from that moment), and is announced.
/// </summary>
public class NotificationManager : Singleton<NotificationManager>
{
    private bool state;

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
        state = World.Preferences.GetInt(CommonTypes.REMINDER_STATE_KEY) == 0;
        if (state) ScheduleNotification(settings.LoopNotification);
        else if (settings.LoopNotification is { } reminder) CancelNotification(reminder.Id);
    }

    /// <summary>Turns the reminder on (scheduled a full delay from now) or off (cancelled), stores the switch and announces it.</summary>
    public void ChangeState(bool state)
    {
        this.state = state;
        World.Preferences.SetInt(CommonTypes.REMINDER_STATE_KEY, state ? 0 : 1);
        if (BootstrapManager.Instance.GetGameSettings().LoopNotification is { } reminder)
        {
            if (state) ScheduleNotification(reminder);
            else CancelNotification(reminder.Id);
        }
        EventService.DispatchEvent(new ReminderStateChangedEvent { State = state });
    }

    public bool GetState() => state;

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
