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

    public static TheoryData<string> Kinds() => new(StandardRegistry.RivalKinds.Select(k => k.Name));

    // The expectations come from the kind's own entry (and the settings where it leaves a value out): what is
    // tested is that a spawned rival ends up with them, not what the numbers are.
    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_rival_takes_its_kinds_agent_reach_slots_and_silhouette_and_the_settings_colour_of_its_spawn_index(string template)
    {
        var kind = StandardRegistry.RivalKinds.Single(k => k.Name == template);
        var ai = Rt.Instantiate(Registry.AITemplates[template], new Vector3(0f, 0f, 5f), Quaternion.Identity);
        ai.Join(Match);
        // Spawn index 1: the settings' second colour, whatever the kind.
        ai.Initialize(new object[] { 1 });
        Frames(1);

        float radius = kind.TargetingAreaSize ?? Settings.DefaultTargetingAreaSize;
        Assert.Equal(kind.Speed, ai.GetNavMeshAgent().Speed);
        Assert.Equal(kind.Acceleration, ai.GetNavMeshAgent().Acceleration);
        Assert.Equal(kind.SlotCount ?? Settings.PlayerMaxSlotCount, ai.GetSlots().Count);
        Assert.Equal(radius, ai.m_areaImage!.Node.LocalScale.X, 3);
        Assert.Equal(radius, ai.GetCurrentTargetingRadius(Settings), 3);
        Assert.Equal(Settings.StickmanMaterials[1].Color, ai.GetRenderer()!.Material.Color);
        Assert.Equal(kind.Build, Assert.IsType<StickmanAnimation>(ai.GetRenderer()!.Figure).Build);
    }

    [Fact]
    public void Every_kind_looks_and_plays_unlike_the_others()
    {
        var kinds = StandardRegistry.RivalKinds;
        Assert.Equal(kinds.Length, kinds.Select(k => k.Build).Distinct().Count());
        Assert.Equal(kinds.Length, kinds.Select(k => k.Title).Distinct().Count());
        Assert.Equal(kinds.Length, kinds.Select(k => (k.Speed, k.TargetingAreaSize ?? Settings.DefaultTargetingAreaSize, k.SlotCount ?? Settings.PlayerMaxSlotCount)).Distinct().Count());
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
