namespace Salvo.Engine;

/// <summary>How insistently a channel's notifications are shown, with the values mobile platforms give them.</summary>
public enum NotificationImportance
{
    None = 0,
    Low = 2,
    Default = 3,
    High = 4,
}
