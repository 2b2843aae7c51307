/*
 * Checks which floor a point belongs to and how the stickmen's ground markers use that answer. The
 * floor tests work on two floors built from a layout without a running level, so their numbers can
 * be followed by hand. The others read the markers of the live level, where discs are clipped to
 * the area of the first floor.
 */
using System.Numerics;
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Mathematics;
using Salvo.Engine.Rendering;
using Salvo.Engine.SceneGraph;
using Salvo.Game.Tests.flow;

namespace Salvo.Game.Tests.characters;

public class MarkerTests : LevelSceneTestBase
{
    /// <summary>A wide ground floor and a small one raised above part of it, built but never live.</summary>
    private static FloorComponent[] TwoFloors()
    {
        // The raised floor is centred at (5, 5) and 6 wide, so it covers 2 to 8 on both axes. Its
        // position gives the walking surface, y = 3, not the middle of the slab.
        var layout = new LevelLayout(
            new[]
            {
                new FloorData(Vector3.Zero, new Vector3(20f, 1f, 20f), Color.White, 0, 0, 1),
                new FloorData(new Vector3(5f, 3f, 5f), new Vector3(6f, 1f, 6f), Color.White, 0, 0, 1),
            },
            Array.Empty<BoxData>(), Array.Empty<ObstacleData>(), Array.Empty<PortalData>());
        return LayoutBuilder.Template("two floors", layout).Build().floors;
    }

    /// <summary>
    /// At (5, 0, 5) both floors lie above or below the point, but the raised one's surface is 3
    /// units over it, so the ground wins. At z = 8.3 the point is 0.3 past the edge at 8 and 0.4
    /// above the surface, which is still tolerated.
    /// </summary>
    [Theory]
    [InlineData(-5f, 0f, -5f, 0)]
    [InlineData(5f, 0f, 5f, 0)]   // under the raised floor, standing on the ground one
    [InlineData(5f, 3f, 5f, 1)]
    [InlineData(5f, 3.4f, 8.3f, 1)] // just past the raised floor's edge still counts
    [InlineData(25f, 0f, 0f, -1)]  // off every floor
    [InlineData(-5f, -2f, -5f, -1)] // fallen below the ground floor's top
    public void The_floor_under_a_point_is_the_highest_one_it_stands_on(float x, float y, float z, int expected)
    {
        var floors = TwoFloors();
        var under = FloorAreas.FloorUnder(floors, new Vector3(x, y, z));
        // An expected index of -1 stands for no floor at all.
        if (expected < 0) Assert.Null(under);
        else Assert.Equal(FloorAreas.AreaOf(floors[expected]), under);
    }

    [Fact]
    public void A_floors_area_is_its_walking_surface()
    {
        var area = FloorAreas.AreaOf(TwoFloors()[1]);
        Assert.Equal(new GroundArea(new Vector2(2f, 2f), new Vector2(8f, 8f), 3f), area);
    }

    [Fact]
    public void Targeting_discs_lie_cut_to_their_floor_the_players_clear_and_the_rivals_faint_in_their_colour()
    {
        Frames(2);
        var floor = FloorAreas.AreaOf(Game.GetLevelComponent()!.floors[0]);
        var player = Game.GetPlayerComponent().Node.GetComponent<StickmanMarkers>()!;
        var rival = Game.GetAllAIOnWorld()[0];
        var rivalMarkers = rival.Node.GetComponent<StickmanMarkers>()!;
        Assert.Equal(floor, player.m_disc!.Clip);
        Assert.Equal(floor, rivalMarkers.m_disc!.Clip);
        Assert.Equal(StickmanMarkers.PLAYER_AREA_ALPHA, player.m_disc.Color.A);
        Assert.Equal(StickmanMarkers.RIVAL_AREA_ALPHA, rivalMarkers.m_disc.Color.A);
        Assert.Equal(rival.GetRenderer()!.Material.Color.WithAlpha(StickmanMarkers.RIVAL_AREA_ALPHA), rivalMarkers.m_disc.Color);
        // The player has a marker and no edge arrow; a rival has no marker, and its arrow is used
        // in the next test.
        Assert.NotNull(player.m_marker);
        Assert.Null(player.m_edgeArrow);
        Assert.Null(rivalMarkers.m_marker);
    }

    [Fact]
    public void A_dead_rival_loses_its_arrow()
    {
        Game.StartGame();
        Frames(1);
        var rival = Game.GetAllAIOnWorld()[0];
        var arrow = rival.Node.GetComponent<StickmanMarkers>()!.m_edgeArrow!;
        // The arrow must be seen switched on first, or its absence after the death would prove
        // nothing.
        Frames(1);
        Assert.True(arrow.Enabled);
        while (!rival.IsDeath()) rival.Damage(1);
        Frames(1);
        Assert.False(arrow.Enabled);
        // The other rival keeps its arrow, so the death switched off one arrow and not all of
        // them.
        Assert.True(Game.GetAllAIOnWorld()[1].Node.GetComponent<StickmanMarkers>()!.m_edgeArrow!.Enabled);
    }
}
