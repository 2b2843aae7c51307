using System.Numerics;
using Salvo.Engine;
using Salvo.Engine.Navigation;

namespace KESTREL;

/// <summary>
/// The checks that a level read well can be played to its end: floors that hold missiles, portals between two
/// places on the floors, a walkable surface small enough to map, and every start on it.
/// </summary>
public static class LevelPlayability
{
    /// <summary>Records every reason the level could not be played to its end.</summary>
    public static void Check(Level level, LevelLayout layout, JsonFields fields)
    {
        if (layout.Floors.Length == 0)
        {
            fields.Problems.Add(fields.File, "$.Layout.Floors", "a level needs at least one floor");
            return;
        }
        if (layout.Floors.All(f => f.MaxSpawnMissileAmount == 0))
            fields.Problems.Add(fields.File, "$.Layout.Floors", "no floor holds a missile: at least one MaxSpawnMissileAmount must be above 0");
        for (int i = 0; i < layout.Portals.Length; i++)
        {
            var portal = layout.Portals[i];
            if (!OnAFloor(layout, portal.A)) fields.Problems.Add(fields.File, $"$.Layout.Portals[{i}].A", "not on any floor");
            if (!OnAFloor(layout, portal.B)) fields.Problems.Add(fields.File, $"$.Layout.Portals[{i}].B", "not on any floor");
            if (Vector3.Distance(portal.A, portal.B) < ContentLimits.MinPortalSeparation)
                fields.Problems.Add(fields.File, $"$.Layout.Portals[{i}].B", $"must be at least {ContentLimits.MinPortalSeparation} m from A");
        }
        var boxes = LayoutBuilder.NavBoxes(layout);
        var navSettings = new NavSettings();
        long cells = NavMeshBuilder.CellsToRasterise(boxes, navSettings);
        if (cells > NavMeshBuilder.MaxCells)
        {
            fields.Problems.Add(fields.File, "$.Layout.Floors",
                $"the floors, walls and obstacles cover too much ground to map: {cells} cells of {navSettings.CellSize} m, at most {NavMeshBuilder.MaxCells}");
            return;
        }
        var nav = new NavigationWorld();
        nav.Build(boxes, navSettings);
        if (!nav.SamplePosition(level.PlayerPosition, ContentLoader.StartTolerance, out _))
            fields.Problem("PlayerPosition", "not on the level's walkable surface");
        for (int i = 0; i < level.AISpawnDatas.Length; i++)
        {
            if (!nav.SamplePosition(level.AISpawnDatas[i].Position, ContentLoader.StartTolerance, out _))
                fields.Problems.Add(fields.File, $"$.AISpawnDatas[{i}].Position", "not on the level's walkable surface");
        }
    }

    /// <summary>True when every position lies in the arena and every box has a size in range, as checking needs.</summary>
    public static bool WithinLimits(Level level, LevelLayout layout)
    {
        return ContentLimits.InArena(level.PlayerPosition)
            && level.AISpawnDatas.All(a => ContentLimits.InArena(a.Position))
            && layout.Floors.All(f => ContentLimits.InArena(f.Position) && ContentLimits.IsSize(f.Size))
            && layout.Walls.All(w => ContentLimits.InArena(w.Position) && ContentLimits.IsSize(w.Size))
            && layout.Obstacles.All(o => ContentLimits.InArena(o.Position) && ContentLimits.IsSize(o.Size))
            && layout.Portals.All(p => ContentLimits.InArena(p.A) && ContentLimits.InArena(p.B));
    }

    /// <summary>True when <paramref name="point"/> lies on the top of a floor, within <see cref="ContentLoader.StartTolerance"/> of its height.</summary>
    private static bool OnAFloor(LevelLayout layout, Vector3 point) => layout.Floors.Any(f =>
        MathF.Abs(point.Y - f.Position.Y) <= ContentLoader.StartTolerance
        && MathF.Abs(point.X - f.Position.X) <= f.Size.X / 2f
        && MathF.Abs(point.Z - f.Position.Z) <= f.Size.Z / 2f);
}
