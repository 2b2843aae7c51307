/*
 * Compares the navigation boxes computed from a level's layout with those collected from the
 * running scene, so that a content check and the game agree on where characters can walk.
 */
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Navigation;

namespace Salvo.Game.Tests.flow;

public class LevelNavigationTests : LevelSceneTestBase
{
    [Fact]
    public void The_content_check_reads_the_navigation_boxes_the_running_level_builds_its_surface_from()
    {
        var layout = LevelService.GetCurrentLevel()!.Layout!;
        // Rounded text makes the boxes sortable and hides tiny float differences.
        static string Describe(NavMeshBuilder.Box b) =>
            $"{b.Kind} {b.Centre.X:0.000} {b.Centre.Y:0.000} {b.Centre.Z:0.000} {b.HalfSize.X:0.000} {b.HalfSize.Y:0.000} {b.HalfSize.Z:0.000} {b.YawDegrees:0.0}";

        var checkedBoxes = LayoutBuilder.NavBoxes(layout).Select(Describe).Order().ToArray();
        var liveBoxes = NavMeshBuilder.Collect(Rt).Select(Describe).Order().ToArray();

        // Obstacles that are not static contribute no box.
        Assert.Equal(layout.Floors.Length + layout.Walls.Length + layout.Obstacles.Count(o => o.IsStatic), checkedBoxes.Length);
        Assert.Equal(checkedBoxes, liveBoxes);
    }
}
