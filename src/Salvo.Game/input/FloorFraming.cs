using System.Numerics;
using KESTREL;
using Salvo.Engine;

/// <summary>
/// Points the camera rig at the floor the player stands on, so the whole floor stays in view; the rig eases to
/// the next floor when the player changes floors, and keeps the last one while the player is in the air.
/// </summary>
public class FloorFraming : Component
{
    /// <summary>How far past a floor's edge, and how far above its top, still counts as standing on it.</summary>
    private const float EdgeTolerance = 0.5f, HeightTolerance = 0.6f;

    public CameraRig m_rig = null!;
    public Node m_player = null!;

    protected override void OnUpdate()
    {
        var level = GameManager.Instance.GetLevelComponent();
        if (level is null || !IsAlive(m_player)) return;
        if (FloorUnder(level.GetFloors(), m_player.Position) is { } area) m_rig.Area = area;
    }

    /// <summary>The highest floor whose top lies at or below <paramref name="position"/> and whose rectangle holds it.</summary>
    public static GroundArea? FloorUnder(FloorComponent[] floors, Vector3 position)
    {
        GroundArea? best = null;
        foreach (var floor in floors)
        {
            if (!IsAlive(floor) || !IsAlive(floor.m_root)) continue;
            var area = AreaOf(floor);
            if (!area.Expanded(EdgeTolerance).Contains(position) || area.Height > position.Y + HeightTolerance) continue;
            if (best is null || area.Height > best.Value.Height) best = area;
        }
        return best;
    }

    /// <summary>A floor's walking surface: its root's width and depth round the floor node, at the node's height.</summary>
    public static GroundArea AreaOf(FloorComponent floor)
    {
        var centre = floor.Node.Position;
        var scale = floor.m_root.LossyScale;
        var half = new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Z)) * 0.5f;
        var middle = new Vector2(centre.X, centre.Z);
        return new GroundArea(middle - half, middle + half, centre.Y);
    }
}
