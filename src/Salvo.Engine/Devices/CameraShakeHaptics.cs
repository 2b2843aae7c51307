namespace Salvo.Engine.Devices;

/// <summary>
/// The haptic service of a device that cannot vibrate (the desktop: raylib cannot rumble a gamepad): every
/// request is passed on as <see cref="Requested"/>, which the camera rig answers with a short shake.
/// </summary>
public sealed class CameraShakeHaptics : IHaptics
{
    public event Action<HapticKind>? Requested;

    public void Haptic(HapticKind kind) => Requested?.Invoke(kind);

    public void Vibrate() => Haptic(HapticKind.HeavyImpact);
}
