namespace KESTREL;

/// <summary>When a controller or panel runs its own Initialize.</summary>
public enum EInitializationType
{
    /// <summary>Only when other code calls Initialize.</summary>
    METHOD = 0,
    /// <summary>In its creation step, with an empty parameter array.</summary>
    AWAKE = 1,
    /// <summary>In its start step, with an empty parameter array.</summary>
    START = 2,
}
