namespace Salvo.Engine;

/// <summary>
/// One notification as the service takes it: its texts and icons, when it first shows, and how often it shows
/// again (a zero interval: never).
/// </summary>
public sealed record LocalNotification
{
    public string Title { get; init; } = "";
    public string Text { get; init; } = "";
    public string SmallIcon { get; init; } = "";
    public string LargeIcon { get; init; } = "";
    public DateTimeOffset FireTime { get; init; }
    public TimeSpan RepeatInterval { get; init; }

    public bool Repeats => RepeatInterval > TimeSpan.Zero;
}
