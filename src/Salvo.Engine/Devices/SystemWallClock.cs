namespace Salvo.Engine;

/// <summary>The system's clock.</summary>
public sealed class SystemWallClock : IWallClock
{
    public DateTimeOffset Now => DateTimeOffset.Now;
}
