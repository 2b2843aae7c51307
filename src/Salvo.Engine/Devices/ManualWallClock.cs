namespace Salvo.Engine.Devices;

/// <summary>A clock that stands still until it is set or advanced, so a test can move hours ahead without waiting.</summary>
public sealed class ManualWallClock(DateTimeOffset start) : IWallClock
{
    public DateTimeOffset Now { get; set; } = start;

    public void Advance(TimeSpan span) => Now += span;
}
