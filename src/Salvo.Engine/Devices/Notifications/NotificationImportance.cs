namespace Salvo.Engine.Devices.Notifications;

/// <summary>How insistently a channel's notifications are shown, from never (None) to urgent (High); content names them.</summary>
public enum NotificationImportance
{
    None = 0,
    Low = 2,
    Default = 3,
    High = 4,
}
