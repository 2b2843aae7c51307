using System.Numerics;
using Salvo.Engine;
using Salvo.Engine.Mathematics;
using Salvo.Engine.Rendering;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.UI;

namespace KESTREL;

/// <summary>Builders of the interface's elements: rectangles, cards, texts, icons and buttons, in the palette of <see cref="InterfaceStyle"/>.</summary>
public static class InterfaceParts
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);

    /// <summary>A rect anchored and pivoted at the same point of its parent.</summary>
    public static UIRect At(Vector2 anchor, float x, float y, float width, float height) =>
        new() { Anchor = anchor, Pivot = anchor, AnchoredPosition = new Vector2(x, y), Size = new Vector2(width, height) };

    public static UIRect Fill() => new() { Stretch = true };

    /// <summary>A node with <paramref name="rect"/> under <paramref name="parent"/> (none for a root).</summary>
    public static Node Element(string name, Node? parent, UIRect rect)
    {
        var node = new Node(name);
        node.AddComponent(rect);
        node.SetParent(parent, keepWorldPlacement: false);
        return node;
    }

    /// <summary>A layer filling the screen, with its panel group.</summary>
    public static CanvasGroup Layer(string name, Node parent, FocusMode focus, bool shown)
    {
        var node = Element(name, parent, Fill());
        return node.AddComponent(new CanvasGroup { Focus = focus, Alpha = shown ? 1f : 0f, BlocksInput = shown });
    }

    public static Image Panel(Node node, Color color, float radius, float shadow = 0f, bool raycast = true, bool outline = false) =>
        node.AddComponent(new Image
        {
            Shape = ImageShape.Panel, Color = color, CornerRadius = radius, ShadowAlpha = shadow, BlocksPointer = raycast,
            OutlineColor = outline ? InterfaceStyle.CardOutline : Color.Clear, OutlineWidth = outline ? 1.5f : 0f,
        });

    /// <summary>A dark translucent card with a soft shadow.</summary>
    public static Node Card(string name, Node parent, UIRect rect)
    {
        var node = Element(name, parent, rect);
        Panel(node, InterfaceStyle.Card, InterfaceStyle.CardRadius, InterfaceStyle.CardShadow, outline: true);
        return node;
    }

    public static Label Text(string name, Node parent, UIRect rect, string text, float size, FontWeight weight = FontWeight.Regular,
        Color? color = null, TextAlign align = TextAlign.Centre, float shadow = 0.5f) =>
        Element(name, parent, rect).AddComponent(new Label { Text = text, FontSize = size, Weight = weight, Color = color ?? InterfaceStyle.Text, Align = align, ShadowAlpha = shadow });

    /// <summary>An icon the pointer passes through: the button or card under it takes the press.</summary>
    public static Image Icon(string name, Node parent, UIRect rect, VectorIcon icon, Color? color = null) =>
        Element(name, parent, rect).AddComponent(new Image { Shape = ImageShape.Icon, Icon = icon, Color = color ?? InterfaceStyle.Text, BlocksPointer = false });

    /// <summary>A rounded button with a click sound; <paramref name="onClick"/> is bound as the editor would bind it.</summary>
    public static EButton Button(string name, Node parent, UIRect rect, Color color, float radius, Action onClick)
    {
        var node = Element(name, parent, rect);
        Panel(node, color, radius, shadow: 0.4f);
        var button = node.AddComponent(new EButton());
        button.AddListener(onClick);
        return button;
    }

    /// <summary>A pill button in the accent colour: an icon on one side, a bold label.</summary>
    public static EButton PrimaryButton(string name, Node parent, UIRect rect, string label, VectorIcon icon, bool iconAfter, Action onClick)
    {
        var button = Button(name, parent, rect, InterfaceStyle.Accent, rect.Size.Y / 2f, onClick);
        float iconSize = rect.Size.Y * 0.42f;
        float iconX = rect.Size.X / 2f - rect.Size.Y * 0.55f;
        Icon("Icon", button.Node, At(Centre, iconAfter ? iconX : -iconX, 0f, iconSize, iconSize), icon);
        Text("Label", button.Node, At(Centre, iconAfter ? -iconSize * 0.4f : iconSize * 0.4f, 0f, rect.Size.X - 2.5f * iconSize, rect.Size.Y), label,
            rect.Size.Y * 0.44f, FontWeight.Bold);
        return button;
    }

    /// <summary>A square button in a secondary colour holding one icon.</summary>
    public static EButton IconButton(string name, Node parent, UIRect rect, VectorIcon icon, Action onClick)
    {
        var button = Button(name, parent, rect, InterfaceStyle.Secondary, rect.Size.X * 0.3f, onClick);
        float size = rect.Size.X * 0.56f;
        Icon("Icon", button.Node, At(Centre, 0f, 0f, size, size), icon);
        return button;
    }
}
