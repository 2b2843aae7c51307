namespace Salvo.Engine.UI;

/// <summary>
/// A small picture the interface draws from vector shapes, in one colour and shades of it, fitted to the largest
/// square in its rectangle: no image files. The game makes its icons once; the backend paints their shapes in order.
/// </summary>
public sealed class VectorIcon(string name, params IconShape[] shapes)
{
    private readonly IconShape[] shapes = shapes;

    public string Name { get; } = name;

    public ReadOnlySpan<IconShape> Shapes => shapes;

    public override string ToString() => Name;
}
