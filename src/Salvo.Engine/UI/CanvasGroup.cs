using Salvo.Engine.Rendering;
using Salvo.Engine.SceneGraph;

namespace Salvo.Engine.UI;

/// <summary>
/// A panel group: one alpha and input flags for a subtree of interface elements. Groups nest: an element's
/// alpha is the product of every group above it, and any group above that does not block or is not
/// interactable makes it so too.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float alpha = 1f;

    /// <summary>Opacity multiplier of the subtree, clamped to [0, 1].</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>When false, pointer input passes through the group to what lies behind it, and its buttons cannot be pressed.</summary>
    public bool BlocksInput { get; set; } = true;

    /// <summary>When false, the group's buttons ignore presses and look disabled.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Whether the group's buttons form a focus scope for the keyboard and gamepad, and how.</summary>
    public FocusMode Focus { get; set; }

    protected override void OnCreate()
    {
        if (GetComponent<UIRect>() is { } rect) rect.Group = this;
    }
}
