namespace Salvo.Engine.Devices;

/// <summary>
/// The time of day on the device, for what is stamped or scheduled in calendar time (notifications, analytics);
/// the game's own time is the frame <see cref="Clock"/>.
/// </summary>
public interface IWallClock
{
    /// <summary>The local time now, with its offset from UTC.</summary>
    DateTimeOffset Now { get; }
}
