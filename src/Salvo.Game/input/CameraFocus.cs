using System.Numerics;
using KESTREL;
using Salvo.Engine;

/// <summary>
/// Tells the camera rig what the player must see: the view rests on the floor the player stands on, leaning a
/// little towards the nearest living rival; a rival within the player's targeting radius (and a short margin,
/// so it is in view before it is in reach) is kept inside the view; and through a portal jump the view eases to
/// the landing spot, which is kept in view from the jump's first frame.
/// </summary>
public class CameraFocus : Component
{
    /// <summary>The farthest the view leans towards the nearest rival, and the share of the way to it that it leans.</summary>
    public const float MAX_LEAN = 2.5f, LEAN_SHARE = 0.35f;

    /// <summary>How far beyond the targeting radius a rival is already kept in view.</summary>
    public const float KEEP_MARGIN = 1.5f;

    public CameraRig m_rig = null!;
    public PlayerComponent m_player = null!;

    private float groundHeight = float.NaN;

    protected override void OnUpdate()
    {
        if (!IsAlive(m_player) || !GameManager.HasInstance) return;
        var game = GameManager.Instance;
        var position = m_player.Node.Position;
        if (m_player.GetJumpLanding() is { } landing)
        {
            groundHeight = landing.Y;
            m_rig.Anchor = landing;
            m_rig.KeepInView(landing);
            return;
        }
        if (game.GetLevelComponent() is { } level && FloorAreas.FloorUnder(level.GetFloors(), position) is { } floor) groundHeight = floor.Height;
        var anchor = position with { Y = float.IsNaN(groundHeight) ? position.Y : groundHeight };
        if (m_player.IsDeath())
        {
            m_rig.Anchor = anchor;
            return;
        }
        var settings = BootstrapManager.Instance.GetGameSettings();
        float keep = m_player.GetCurrentTargetingRadius(settings) + KEEP_MARGIN;
        AIComponent? nearest = null;
        float nearestDistance = float.MaxValue;
        foreach (var rival in game.GetAllAIOnWorld())
        {
            if (!IsAlive(rival) || rival.IsDeath()) continue;
            float d = Vector3.Distance(rival.Node.Position, position);
            if (d <= keep) m_rig.KeepInView(rival.Node.Position);
            if (d < nearestDistance)
            {
                nearestDistance = d;
                nearest = rival;
            }
        }
        if (nearest is not null)
        {
            var toward = (nearest.Node.Position - position) with { Y = 0f };
            float length = toward.Length();
            if (length > 1e-3f) anchor += toward / length * MathF.Min(MAX_LEAN, length * LEAN_SHARE);
        }
        m_rig.Anchor = anchor;
    }
}
