using System.Numerics;
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Mathematics;
using Salvo.Engine.Rendering;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.Tweens;

/// <summary>
/// Tells the camera rig what the player must see: the view rests on the floor the player stands on, leaning a
/// little towards the nearest living rival; a rival within the player's targeting radius (and a short margin,
/// so it is in view before it is in reach) is kept inside the view; and through a portal jump the view eases to
/// the landing spot, which is kept in view, before the player in the air, from the jump's first frame. In the sniper mode the camera may stand
/// farther back, as its wider reach asks.
/// </summary>
public class CameraFocus : Component, ICameraDirector
{
    /// <summary>The farthest the view leans towards the nearest rival, and the share of the way to it that it leans.</summary>
    public const float MAX_LEAN = 2.5f, LEAN_SHARE = 0.35f;

    /// <summary>How much smaller than usual the player may look in the air, so that a jump's both ends are seen.</summary>
    public const float JUMP_FIGURE_SHARE = 0.6f;

    /// <summary>
    /// How much smaller still a figure may look in the sniper mode than the wider lens alone makes it: the reach
    /// comes at once, before the lens has widened, and a rival at its edge on a higher floor needs the room.
    /// </summary>
    public const float SNIPER_FIGURE_SHARE = 0.85f;

    /// <summary>How far beyond the targeting radius a rival is already kept in view.</summary>
    public const float KEEP_MARGIN = 1.5f;

    public CameraRig m_rig = null!;
    public PlayerComponent m_player = null!;

    private float groundHeight = float.NaN;
    private float minFigureFraction;
    private (float bottom, float top) band;
    private readonly List<(float distance, Vector3 point)> kept = new();

    protected override void OnStart()
    {
        minFigureFraction = m_rig.MinFigureFraction;
        band = (m_rig.FollowBottom, m_rig.FollowTop);
        m_rig.Director = this;
    }

    protected override void OnDestroyed()
    {
        if (IsAlive(m_rig) && m_rig.Director == this) m_rig.Director = null;
    }

    /// <summary>In the rig's late step: a sniper mode or a jump that began in this frame's tweens is framed at once.</summary>
    public void Direct(CameraRig rig)
    {
        if (!IsAlive(m_player) || !GameManager.HasInstance) return;
        var game = GameManager.Instance;
        var position = m_player.Node.Position;
        bool jumping = m_player.GetJumpLanding() is not null;
        // In the air the player may leave its band: where it lands matters more than how tall it looks.
        (m_rig.FollowBottom, m_rig.FollowTop) = jumping ? (0f, 1f) : band;
        m_rig.Focus = null;
        if (m_player.GetJumpLanding() is { } landing)
        {
            // Far enough back, if need be, to see the player take off as well as where it lands.
            m_rig.MinFigureFraction = minFigureFraction * JUMP_FIGURE_SHARE;
            groundHeight = landing.Y;
            m_rig.Anchor = landing;
            m_rig.Focus = landing;
            m_rig.KeepInView(position);
            return;
        }
        if (game.GetLevelComponent() is { } level && FloorAreas.FloorUnder(level.GetFloors(), position) is { } floor) groundHeight = floor.Height;
        var anchor = position with { Y = float.IsNaN(groundHeight) ? position.Y : groundHeight };
        if (m_player.IsDeath())
        {
            m_rig.Anchor = anchor;
            return;
        }
        var settings = LevelService.GetGameSettings();
        float keep = m_player.GetCurrentTargetingRadius(settings) + KEEP_MARGIN;
        // The sniper's reach comes at once while its lens widens over a second: for its length the camera may
        // stand back as far as figures look at the wider lens from the usual distance.
        m_rig.MinFigureFraction = m_player.IsSniper() ? minFigureFraction * LensRatio(settings) * SNIPER_FIGURE_SHARE : minFigureFraction;
        AIComponent? nearest = null;
        float nearestDistance = float.MaxValue;
        kept.Clear();
        foreach (var rival in game.GetAllAIOnWorld())
        {
            if (!IsAlive(rival) || rival.IsDeath()) continue;
            float d = Vector3.Distance(rival.Node.Position, position);
            if (d <= keep) kept.Add((d, rival.Node.Position));
            if (d < nearestDistance)
            {
                nearestDistance = d;
                nearest = rival;
            }
        }
        // Nearest first: when they cannot all be shown, the rig lets the farthest go.
        kept.Sort(static (a, b) => a.distance.CompareTo(b.distance));
        foreach (var (_, point) in kept) m_rig.KeepInView(point);
        if (nearest is not null)
        {
            var toward = (nearest.Node.Position - position) with { Y = 0f };
            float length = toward.Length();
            if (length > 1e-3f) anchor += toward / length * MathF.Min(MAX_LEAN, length * LEAN_SHARE);
        }
        m_rig.Anchor = anchor;
    }

    /// <summary>How much smaller a figure looks through the sniper's lens than through the usual one.</summary>
    private static float LensRatio(GameSettings settings) =>
        MathF.Tan(settings.PlayerDefaultCameraFOV * 0.5f * Angles.Deg2Rad) / MathF.Tan(MathF.Max(settings.PlayerDefaultCameraFOV, settings.UpgradeSniperCameraFOV) * 0.5f * Angles.Deg2Rad);
}
