namespace Salvo.Engine.Devices;

/// <summary>
/// The haptic service of a runtime whose device has none of its own: it keeps count of what was asked for, so
/// a run can be checked and a backend can answer the requests in its own way (a desktop window shakes its
/// camera) by listening to <see cref="Requested"/>.
/// </summary>
public sealed class HapticRequests : IHaptics
{
    public int Count { get; private set; }

    public HapticKind? Last { get; private set; }

    /// <summary>Raised on every haptic; a plain vibration comes as a heavy impact.</summary>
    public event Action<HapticKind>? Requested;

    public void Haptic(HapticKind kind)
    {
        Count++;
        Last = kind;
        Requested?.Invoke(kind);
    }

    public void Vibrate() => Haptic(HapticKind.HeavyImpact);
}
