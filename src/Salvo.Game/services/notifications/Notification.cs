using Salvo.Engine;
using Salvo.Engine.Devices.Notifications;

namespace KESTREL;

/// <summary>A local reminder notification. The delay is a span: Hour, Minute and Second added up.</summary>
public class Notification : BaseScriptableObject
{
    public int Id;
    public string Title = "";
    public string Text = "";
    public string Channel = "";
    public string SmallIcon = "";
    public string LargeIcon = "";
    public bool IsRepeat;
    public int Hour;
    public int Minute;
    public int Second;

    /// <summary>The delay from scheduling to the first showing, and the repeat interval when it repeats.</summary>
    public TimeSpan GetDelay() => TimeSpan.FromHours(Hour) + TimeSpan.FromMinutes(Minute) + TimeSpan.FromSeconds(Second);

    /// <summary>The service's record of this reminder: first shown one delay from the device's time now.</summary>
    public LocalNotification GetAndroidNotification()
    {
        var delay = GetDelay();
        return new LocalNotification
        {
            FireTime = Runtime.Current.WallClock.Now + delay,
            Title = Title,
            Text = Text,
            SmallIcon = SmallIcon,
            LargeIcon = LargeIcon,
            RepeatInterval = IsRepeat ? delay : TimeSpan.Zero,
        };
    }
}
