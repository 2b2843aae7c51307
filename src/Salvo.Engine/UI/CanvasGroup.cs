namespace Salvo.Engine;

/// <summary>A panel group: one alpha and input flags for a subtree of interface elements.</summary>
public sealed class CanvasGroup : Component
{
    private float alpha = 1f;

    /// <summary>Opacity multiplier of the subtree, clamped to [0, 1].</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>When false, pointer input passes through the group to what lies behind it.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>When false, the group's buttons ignore presses.</summary>
    public bool Interactable { get; set; } = true;
}
