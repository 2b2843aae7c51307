using Salvo.Engine.Mathematics;

namespace Salvo.Engine.Rendering;

/// <summary>
/// How a surface looks: a main colour and, for skies and gradients, a second colour. Shared by name; a
/// renderer that needs its own colour takes a <see cref="Clone"/>.
/// </summary>
public sealed class Material
{
    public Material(string name, Color color, Color? secondary = null)
    {
        Name = name;
        Color = color;
        SecondaryColor = secondary ?? color;
    }

    public string Name { get; }
    public Color Color { get; set; }

    /// <summary>The far end of a gradient (the sky's horizon).</summary>
    public Color SecondaryColor { get; set; }

    public Material Clone() => new(Name, Color, SecondaryColor);

    public override string ToString() => $"Material '{Name}'";
}
