namespace Salvo.Engine.Devices;

/// <summary>The kinds of haptic a device may be asked for.</summary>
public enum HapticKind : byte
{
    Selection,
    Success,
    Warning,
    Failure,
    LightImpact,
    MediumImpact,
    HeavyImpact,
    RigidImpact,
    SoftImpact,
}
