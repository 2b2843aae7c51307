using System.Numerics;
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Mathematics;
using Salvo.Engine.Rendering;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.Time;
using Salvo.Engine.Tweens;
using Salvo.Engine.UI;

/// <summary>
/// What makes a stickman easy to read on the arena: its targeting area as a soft disc cut to the floor it
/// stands on (clear for the player, with its forward firing cone brighter; faint in its own colour for a
/// rival), the player's bright ring, a rival's arrow at the screen's edge while it is out of view, a lock ring
/// round the rival the player is firing at, and a "!" over a rival that is aiming at the player. The dead keep
/// none of them.
/// </summary>
public class StickmanMarkers : Component
{
    public const float PLAYER_AREA_ALPHA = 0.5f;
    public const float RIVAL_AREA_ALPHA = 0.16f;

    public StickmanComponent m_stickman = null!;
    public Image? m_disc;
    public Image? m_marker;
    public EdgeArrow? m_edgeArrow;
    public Image? m_lock;
    public Label? m_warning;

    /// <summary>The player's firing cone over its disc: the warm colour of its marker ring.</summary>
    public static readonly Color CONE_COLOR = new(1f, 0.86f, 0.3f, 0.55f);

    /// <summary>How much the lock ring breathes, and how fast.</summary>
    public const float LOCK_PULSE = 0.12f, LOCK_PULSE_RATE = 7f;

    private GroundArea? floor;
    private bool coneShown;

    protected override void OnStart()
    {
        var colour = m_stickman.GetRenderer()?.Material.Color ?? Color.White;
        if (m_disc is not null) m_disc.Color = m_stickman.IsPlayer() ? Color.White.WithAlpha(PLAYER_AREA_ALPHA) : colour.WithAlpha(RIVAL_AREA_ALPHA);
        if (m_edgeArrow is not null) m_edgeArrow.Color = colour.WithAlpha(1f);
    }

    // The player's cone is drawn once it plays in a match: the level's build joins it after this start.
    private void ShowCone()
    {
        if (coneShown || m_disc is null || !m_stickman.IsPlayer() || !m_stickman.HasMatch) return;
        coneShown = true;
        m_disc.SectorHalfAngle = m_stickman.Match.Settings.StickmanAngle * 0.5f;
        m_disc.SectorColor = CONE_COLOR;
    }

    protected override void OnUpdate()
    {
        bool alive = !m_stickman.IsDeath();
        if (m_edgeArrow is not null) m_edgeArrow.Enabled = alive;
        if (m_marker is not null) m_marker.Enabled = alive;
        if (m_lock is not null || m_warning is not null) ShowAim(alive);
        if (m_disc is null) return;
        ShowCone();
        if (m_stickman.HasMatch && m_stickman.Match.GetLevelComponent() is { } level &&
            FloorAreas.FloorUnder(level.GetFloors(), Node.Position) is { } under)
            floor = under;
        m_disc.Clip = floor;
    }

    private void ShowAim(bool alive)
    {
        var player = m_stickman.HasMatch ? m_stickman.Match.GetPlayerComponent() : null;
        bool locked = alive && IsAlive(player) && player.GetAimTarget() == m_stickman;
        if (m_lock is not null)
        {
            m_lock.Enabled = locked;
            if (locked)
            {
                float size = StickmanTemplates.LockSize * (1f + LOCK_PULSE * MathF.Sin((float)World.Clock.Time * LOCK_PULSE_RATE));
                m_lock.Node.LocalScale = new Vector3(size, 1f, size);
            }
        }
        if (m_warning is not null) m_warning.Enabled = alive && IsAlive(player) && m_stickman.GetAimTarget() == player;
    }
}
