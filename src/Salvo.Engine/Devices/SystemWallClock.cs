/*
 * Passes on the machine's local time, with its UTC offset, unadjusted.
 */
namespace Salvo.Engine.Devices;

/// <summary>The system's clock.</summary>
public sealed class SystemWallClock : IWallClock
{
    public DateTimeOffset Now => DateTimeOffset.Now;
}
