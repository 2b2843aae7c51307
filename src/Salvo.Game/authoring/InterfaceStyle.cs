using Salvo.Engine;
using Salvo.Engine.Mathematics;

namespace KESTREL;

/// <summary>The interface's one palette and its recurring sizes, in canvas units of the 720-line screen.</summary>
public static class InterfaceStyle
{
    public static readonly Color Text = Color.White;
    public static readonly Color MutedText = new(0.74f, 0.78f, 0.88f);
    public static readonly Color Card = new(0.08f, 0.09f, 0.15f, 0.84f);

    /// <summary>The settings card, nearly opaque: it opens over the menu's large white title and button, which showed through a card.</summary>
    public static readonly Color ModalCard = Card with { A = 0.97f };
    public static readonly Color CardOutline = new(1f, 1f, 1f, 0.1f);
    public static readonly Color Dim = new(0.02f, 0.03f, 0.07f, 0.55f);
    public static readonly Color Cover = new(0.07f, 0.08f, 0.14f);
    public static readonly Color Accent = new(0.98f, 0.42f, 0.2f);
    public static readonly Color Secondary = new(0.2f, 0.22f, 0.32f, 0.92f);
    public static readonly Color Tile = new(1f, 1f, 1f, 0.1f);
    public static readonly Color Gold = new(1f, 0.8f, 0.26f);
    public static readonly Color DeathLine = new(1f, 0.36f, 0.36f);

    /// <summary>Distance of corner elements from the screen's edges.</summary>
    public const float Margin = 24f;

    public const float CardRadius = 22f;
    public const float CardShadow = 0.45f;

    /// <summary>The square buttons in the corners (settings, close).</summary>
    public const float IconButtonSize = 64f;
}
