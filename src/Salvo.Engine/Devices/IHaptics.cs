namespace Salvo.Engine.Devices;

/// <summary>The device's haptic service: a haptic of a kind, or a plain vibration.</summary>
public interface IHaptics
{
    void Haptic(HapticKind kind);

    void Vibrate();
}
