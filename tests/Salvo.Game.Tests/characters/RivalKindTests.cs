using System.Numerics;
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Mathematics;
using Salvo.Engine.Rendering;
using Salvo.Engine.SceneGraph;
using Salvo.Game.Tests.flow;

namespace Salvo.Game.Tests.characters;

/// <summary>Each rival template builds a rival with its own agent, reach, carry column and silhouette; colours go by spawn index.</summary>
public class RivalKindTests : LevelSceneTestBase
{
    private static readonly ContentRegistry Registry = StandardRegistry.Create();

    [Theory]
    [InlineData("ai_basic", 4.5f, 14f, 7f, 5, FigureBuild.Standard)]
    [InlineData("ai_runner", 6f, 28f, 5.5f, 3, FigureBuild.Slim)]
    [InlineData("ai_sniper", 3.6f, 10f, 10.5f, 4, FigureBuild.Visor)]
    [InlineData("ai_hoarder", 4f, 12f, 7f, 9, FigureBuild.Frame)]
    public void A_rival_takes_its_templates_agent_reach_slots_and_silhouette_and_the_settings_colour_of_its_spawn_index(string template, float speed, float acceleration, float radius, int slots, FigureBuild build)
    {
        var ai = Rt.Instantiate(Registry.AITemplates[template], new Vector3(0f, 0f, 5f), Quaternion.Identity);
        ai.Join(Match);
        // Spawn index 1: the settings' second colour, whatever the kind.
        ai.Initialize(new object[] { 1 });
        Frames(1);

        Assert.Equal(speed, ai.GetNavMeshAgent().Speed);
        Assert.Equal(acceleration, ai.GetNavMeshAgent().Acceleration);
        Assert.Equal(slots, ai.GetSlots().Count);
        Assert.Equal(radius, ai.m_areaImage!.Node.LocalScale.X, 3);
        Assert.Equal(radius, ai.GetCurrentTargetingRadius(Settings), 3);
        Assert.Equal(Settings.StickmanMaterials[1].Color, ai.GetRenderer()!.Material.Color);
        Assert.Equal(build, Assert.IsType<StickmanAnimation>(ai.GetRenderer()!.Figure).Build);
    }

    [Theory]
    [InlineData("ai_basic", 13f)]
    [InlineData("ai_sniper", 13f)]
    public void Sniper_mode_reaches_at_least_the_sniper_radius(string template, float expected)
    {
        var ai = Rt.Instantiate(Registry.AITemplates[template], new Vector3(0f, 0f, 5f), Quaternion.Identity);
        ai.Join(Match);
        ai.Initialize(new object[] { 0 });
        Game.StartGame();
        Frames(1);
        var upgrade = Rt.Instantiate(Registry.UpgradeTemplates["upgrade_sniper"], ai.Node.Position, Quaternion.Identity);
        Frames(40);

        Assert.True(ai.IsSniper());
        Assert.Equal(expected, ai.GetCurrentTargetingRadius(Settings), 3);
        Assert.Equal(expected, ai.m_areaImage!.Node.LocalScale.X, 2);
        GC.KeepAlive(upgrade);
    }
}
