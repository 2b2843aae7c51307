namespace Salvo.Engine.Devices.Notifications;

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

    /// <summary>The shortest repeat interval kept: one more often would start the desktop's tool every frame.</summary>
    public static readonly TimeSpan MinRepeatInterval = TimeSpan.FromMinutes(1);

    /// <summary>
    /// Why the service refuses this notification, or null: a repeat shorter than <see cref="MinRepeatInterval"/>,
    /// or a control character (a newline, a NUL) in a text, which would cut the text handed to the desktop.
    /// </summary>
    public string? Problem()
    {
        if (RepeatInterval < TimeSpan.Zero || (Repeats && RepeatInterval < MinRepeatInterval))
            return $"it repeats every {RepeatInterval:c}, more often than once a minute";
        foreach (var (name, text) in new[] { ("title", Title), ("text", Text), ("small icon", SmallIcon), ("large icon", LargeIcon) })
        {
            if (text.Any(char.IsControl)) return $"its {name} \"{LogText.Escape(text)}\" holds a control character";
        }
        return null;
    }
}
