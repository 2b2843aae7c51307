namespace Salvo.Engine.Rendering;

/// <summary>What an <see cref="Image"/> looks like when it is drawn.</summary>
public enum ImageShape : byte
{
    /// <summary>A plain rectangle; in world space it only carries colour and scale for others to read.</summary>
    Rect,
    /// <summary>On a canvas: a filled rectangle with rounded corners, an outline and a shadow as the image sets.</summary>
    Panel,
    /// <summary>On a canvas: the image's <see cref="Image.Icon"/>, fitted to its rectangle.</summary>
    Icon,
    /// <summary>A world-space ring lying flat on the ground, its diameter the node's x scale.</summary>
    Ring,
    /// <summary>
    /// A world-space soft disc lying on the ground, its diameter the node's x scale: a faint fill and a brighter
    /// rim, cut to the image's <see cref="Image.Clip"/> when it has one.
    /// </summary>
    Disc,
    /// <summary>A world-space bar facing the screen, filled from the left by the fill amount.</summary>
    Bar,
}
