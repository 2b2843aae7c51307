using System.Numerics;
using Salvo.Engine;
using Salvo.Engine.Rendering;
using Salvo.Engine.SceneGraph;

/// <summary>The walking surfaces of a level's floors, and which of them a point stands on.</summary>
public static class FloorAreas
{
    /// <summary>How far past a floor's edge, and how far above its top, still counts as standing on it.</summary>
    private const float EdgeTolerance = 0.5f, HeightTolerance = 0.6f;

    /// <summary>The highest floor whose top lies at or below <paramref name="position"/> and whose rectangle holds it.</summary>
    public static GroundArea? FloorUnder(FloorComponent[] floors, Vector3 position)
    {
        GroundArea? best = null;
        foreach (var floor in floors)
        {
            if (!EngineObject.IsAlive(floor) || !EngineObject.IsAlive(floor.m_root)) continue;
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
