/*
 * Checks the shipped levels as data, without running the game. One test looks at the catalogue as
 * a whole: its size, how it grows, and that each kind of rival and both kinds of obstacle motion
 * occur. The other runs once per level and tests each start with OnTop for the floors and Inside
 * for walls and obstacles. Both work on the settings that ContentLoader loads once for the class.
 */
using System.Numerics;
using KESTREL;

namespace Salvo.Game.Tests.flow;

/// <summary>The shipped catalogue: its curve of floors and rivals, and every start standing free on a floor.</summary>
public class ShippedLevelsTests
{
    private static readonly GameSettings Shipped =
        ContentLoader.Load(FixtureContent.ShippedFolder, StandardRegistry.Create(), SceneAuthoring.LevelScenes);

    /// <summary>
    /// Gives each level a test case of its own, so a failure names the level and the others still
    /// run.
    /// </summary>
    public static TheoryData<int> LevelIds()
    {
        var ids = new TheoryData<int>();
        foreach (var level in Shipped.Levels) ids.Add(level.Id);
        return ids;
    }

    /// <summary>
    /// Throws when no level or more than one has the id.
    /// </summary>
    private static Level LevelOf(int id) => Shipped.Levels.Single(l => l.Id == id);

    [Fact]
    public void The_catalogue_rises_from_one_floor_and_two_rivals_to_several_floors_and_mixed_rivals()
    {
        Assert.True(Shipped.Levels.Length >= 12);
        Assert.True(Directory.GetFiles(Path.Combine(FixtureContent.ShippedFolder, "themes"), "*.json").Length >= 4);
        var first = LevelOf(0);
        Assert.Single(first.Layout!.Floors);
        Assert.Equal(2, first.AISpawnDatas.Length);
        // Takes the ids to run from 0 without gaps, as the loop at the end of this test also does.
        var last = LevelOf(Shipped.Levels.Length - 1);
        Assert.True(last.Layout!.Floors.Length >= 3);
        // Joining a number of floors takes at least one portal fewer than there are floors: three
        // floors need two.
        Assert.True(last.Layout.Portals.Length >= last.Layout.Floors.Length - 1);
        // The upper limit is the size of the rival palette; beyond it two rivals would have to
        // share a colour.
        Assert.InRange(Shipped.Levels.Max(l => l.AISpawnDatas.Length), 6, Shipped.StickmanMaterials.Length);
        Assert.True(last.AISpawnDatas.Select(s => s.Prefab.Name).Distinct().Count() >= 3);
        Assert.Contains(Shipped.Levels, l => l.Layout!.Obstacles.Any(o => o.Motion?.Kind == MotionKind.Slide));
        Assert.Contains(Shipped.Levels, l => l.Layout!.Obstacles.Any(o => o.Motion?.Kind == MotionKind.Spin));
        // Both sides are sorted and the levels' names made distinct, so this fails for a kind that
        // no level uses as well as for one that is not registered.
        Assert.Equal(StandardRegistry.RivalKinds.Select(k => k.Name).Order(), Shipped.Levels.SelectMany(l => l.AISpawnDatas).Select(s => s.Prefab.Name).Distinct().Order());
        // Never fewer rivals than the level before.
        for (int i = 1; i < Shipped.Levels.Length; i++)
            Assert.True(LevelOf(i).AISpawnDatas.Length >= LevelOf(i - 1).AISpawnDatas.Length, $"level {i}");
    }

    [Theory]
    [MemberData(nameof(LevelIds))]
    public void Every_start_stands_on_a_floor_clear_of_walls_and_of_where_obstacles_move(int id)
    {
        var level = LevelOf(id);
        // The player's start is put first among the rivals', so the final check for duplicates
        // also catches a rival placed on the player.
        var starts = level.AISpawnDatas.Select(s => s.Position).Prepend(level.PlayerPosition).ToArray();
        foreach (var start in starts)
        {
            Assert.True(level.Layout!.Floors.Any(f => OnTop(f, start)), $"{level.Source}: {start} is on no floor");
            foreach (var wall in level.Layout.Walls)
                Assert.False(Inside(wall.Position, wall.Size, wall.Rotation, start, StickmanTemplates.BodyRadius), $"{level.Source}: {start} is in a wall at {wall.Position}");
            foreach (var o in level.Layout.Obstacles)
            {
                // Anywhere the obstacle can be: along its slide, or the disc its spin sweeps.
                float reach = o.Motion?.Kind == MotionKind.Spin ? new Vector2(o.Size.X, o.Size.Z).Length() / 2f : 0f;
                // Samples the slide at intervals of a twentieth, so an offset of 10 is tested
                // every 0.5. An obstacle that does not slide is tested in the same place each
                // time.
                for (float t = 0f; t <= 1f; t += 0.05f)
                {
                    var at = o.Position + (o.Motion?.Kind == MotionKind.Slide ? o.Motion.Offset * t : Vector3.Zero);
                    // A spinning obstacle has a reach of half its diagonal, 2.5 for a 3 by 4 box,
                    // and blocks that whole disc at whatever angle it stands. Others are tested as
                    // boxes.
                    bool hit = reach > 0f
                        ? Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(start.X, start.Z)) < reach + StickmanTemplates.BodyRadius && MathF.Abs(at.Y - start.Y) < 1f
                        : Inside(at, o.Size, o.Rotation, start, StickmanTemplates.BodyRadius);
                    Assert.False(hit, $"{level.Source}: {start} is in the way of the obstacle at {o.Position}");
                }
            }
        }
        Assert.Equal(starts.Length, starts.Distinct().Count());
    }

    /// <summary>
    /// The radius is taken off each edge so that the whole body is on the floor, not just its
    /// centre. On a floor 10 wide, a radius of 0.5 would allow centres up to 4.5 from the middle.
    /// </summary>
    private static bool OnTop(FloorData floor, Vector3 p) =>
        MathF.Abs(p.Y - floor.Position.Y) <= ContentLoader.StartTolerance &&
        MathF.Abs(p.X - floor.Position.X) <= floor.Size.X / 2f - StickmanTemplates.BodyRadius &&
        MathF.Abs(p.Z - floor.Position.Z) <= floor.Size.Z / 2f - StickmanTemplates.BodyRadius;

    /// <summary>True when a body of <paramref name="radius"/> at <paramref name="p"/> overlaps the box standing at <paramref name="position"/>.</summary>
    private static bool Inside(Vector3 position, Vector3 size, float rotation, Vector3 p, float radius)
    {
        // The box's position is its base, so its height extends upwards from there; the half unit
        // below catches a start slightly lower than the base.
        if (p.Y < position.Y - 0.5f || p.Y > position.Y + size.Y) return false;
        float r = -rotation * MathF.PI / 180f;
        var d = new Vector2(p.X - position.X, p.Z - position.Z);
        // Turns the offset into the box's own axes. At a rotation of 90 degrees an offset of 2
        // along Z becomes -2 along local X, and is compared with the box's X size.
        var local = new Vector2(d.X * MathF.Cos(r) + d.Y * MathF.Sin(r), -d.X * MathF.Sin(r) + d.Y * MathF.Cos(r));
        // The box grown by the radius on all sides stands in for the round body. Its corners stay
        // square, so a start just off a corner counts as overlapping a little early.
        return MathF.Abs(local.X) < size.X / 2f + radius && MathF.Abs(local.Y) < size.Z / 2f + radius;
    }
}
