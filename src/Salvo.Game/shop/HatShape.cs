namespace KESTREL;

/// <summary>The shapes a hat is made of, sized to the stickman's head.</summary>
public enum HatShape
{
    NONE = 0,
    /// <summary>A tall cylinder over a wide flat brim.</summary>
    TOP_HAT,
    /// <summary>A flattened dome.</summary>
    CAP,
    /// <summary>A short wide band.</summary>
    CROWN,
    /// <summary>A ring floating over the head.</summary>
    HALO,
}
