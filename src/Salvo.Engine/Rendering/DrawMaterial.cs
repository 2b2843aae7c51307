namespace Salvo.Engine.Rendering;

/// <summary>
/// How the backend shades and blends a batch. Colours are not part of it: they travel with each instance,
/// so a colour tween never makes a new batch.
/// </summary>
public enum DrawMaterial : byte
{
    /// <summary>Lit and depth-tested; drawn first.</summary>
    Opaque,
    /// <summary>Lit and alpha-blended (shadows, glows, bubbles, particles); drawn over the opaque pass.</summary>
    SeeThrough,
}
