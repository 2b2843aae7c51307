using Salvo.Engine.Mathematics;
using Salvo.Engine.Rendering;
using Salvo.Engine.SceneGraph;

namespace Salvo.Engine.UI;

/// <summary>
/// An image. In world space (no <see cref="UIRect"/> on its node) it is a ring on the ground or a bar facing the
/// screen, registered with the render service while it is live. On a canvas it is a panel (a filled rectangle,
/// rounded by <see cref="CornerRadius"/>, with an optional outline and shadow) or an icon, drawn and hit by the
/// pointer through its canvas. Either way its colour can be faded and its fill amount cut it from the right.
/// </summary>
public sealed class Image : Component, IRenderSlot
{
    private float fillAmount = 1f;

    public Color Color { get; set; } = Color.White;

    /// <summary>The filled fraction, clamped to [0, 1].</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(value, 0f, 1f);
    }

    public ImageShape Shape { get; set; }

    /// <summary>The icon drawn when <see cref="Shape"/> is <see cref="ImageShape.Icon"/>.</summary>
    public VectorIcon? Icon { get; set; }

    /// <summary>Corner radius of a panel, in canvas units.</summary>
    public float CornerRadius { get; set; }

    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>Outline width in canvas units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>Alpha of a soft shadow under a panel; 0 draws none.</summary>
    public float ShadowAlpha { get; set; }

    /// <summary>In world space: the ground area a disc is cut to (the floor it lies on); null draws it whole.</summary>
    public GroundArea? Clip { get; set; }

    /// <summary>In world space: the half-angle, in degrees, of the sector of a disc shown brighter about its node's forward axis; 0 shows none.</summary>
    public float SectorHalfAngle { get; set; }

    /// <summary>In world space: the colour of that sector.</summary>
    public Color SectorColor { get; set; } = Color.White;

    /// <summary>On a canvas: whether the pointer hits it, so that a press on it does not reach what lies behind.</summary>
    public bool BlocksPointer { get; set; } = true;

    int IRenderSlot.RenderSlot { get; set; } = -1;

    /// <summary>The rect that places it on the screen, found when it went live; null in world space.</summary>
    internal UIRect? Rect;

    protected override void OnCreate()
    {
        Rect = Node.GetComponent<UIRect>();
        if (Rect is not null) Rect.Image = this;
        else World.Render.Add(this);
    }

    protected override void OnDestroyed() => Runtime?.Render.Remove(this);
}
