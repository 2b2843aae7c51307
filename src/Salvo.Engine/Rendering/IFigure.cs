namespace Salvo.Engine.Rendering;

/// <summary>
/// A drawing of several primitives that move together, posed afresh each frame it is drawn: a renderer with one
/// draws its parts instead of its mesh. The game writes the parts, so the engine never knows what they show.
/// </summary>
public interface IFigure
{
    /// <summary>The most parts a figure may write.</summary>
    const int MaxParts = 16;

    /// <summary>Writes this frame's parts into <paramref name="parts"/> (at least <see cref="MaxParts"/> long) and returns how many it wrote.</summary>
    int WriteParts(Span<FigurePart> parts);
}
