using System.Numerics;
using KESTREL;
using Salvo.Engine;

/// <summary>
/// What makes a stickman easy to read on the arena: its targeting area as a soft disc cut to the floor it
/// stands on (clear for the player, faint in its own colour for a rival), the player's bright ring, and a
/// rival's arrow at the screen's edge while it is out of view. The dead keep none of them.
/// </summary>
public class StickmanMarkers : Component
{
    public const float PLAYER_AREA_ALPHA = 0.5f;
    public const float RIVAL_AREA_ALPHA = 0.16f;

    public StickmanComponent m_stickman = null!;
    public Image? m_disc;
    public Image? m_marker;
    public EdgeArrow? m_edgeArrow;

    private GroundArea? floor;

    protected override void OnStart()
    {
        var colour = m_stickman.GetRenderer()?.Material.Color ?? Color.White;
        if (m_disc is not null) m_disc.Color = m_stickman.IsPlayer() ? Color.White.WithAlpha(PLAYER_AREA_ALPHA) : colour.WithAlpha(RIVAL_AREA_ALPHA);
        if (m_edgeArrow is not null) m_edgeArrow.Color = colour.WithAlpha(1f);
    }

    protected override void OnUpdate()
    {
        bool alive = !m_stickman.IsDeath();
        if (m_edgeArrow is not null) m_edgeArrow.Enabled = alive;
        if (m_marker is not null) m_marker.Enabled = alive;
        if (m_disc is null) return;
        if (GameManager.HasInstance && GameManager.Instance.GetLevelComponent() is { } level &&
            FloorFraming.FloorUnder(level.GetFloors(), Node.Position) is { } under)
            floor = under;
        m_disc.Clip = floor;
    }
}
