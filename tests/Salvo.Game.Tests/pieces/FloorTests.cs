using System.Numerics;
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Devices;
using Salvo.Engine.Mathematics;
using Salvo.Engine.Rendering;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.Tweens;
using Salvo.Game.Tests.flow;

namespace Salvo.Game.Tests.pieces;

public class FloorTests : LevelSceneTestBase
{
    /// <summary>A 10 x 8 floor of its own, 20 units away from the level, with the given stock.</summary>
    private FloorComponent Floor(int missiles, int upgrades, int chance)
    {
        var layout = new LevelLayout(new[] { new FloorData(new Vector3(40f, 0f, 0f), new Vector3(10f, 1f, 8f), Color.White, missiles, upgrades, chance) },
            Array.Empty<BoxData>(), Array.Empty<ObstacleData>(), Array.Empty<PortalData>());
        var floor = Rt.Instantiate(LayoutBuilder.Template("test floor", layout)).floors[0];
        floor.Join(Match);
        return floor;
    }

    [Fact]
    public void A_floor_fills_its_stock_one_missile_at_the_end_of_each_frame()
    {
        var floor = Floor(missiles: 4, upgrades: 0, chance: 1);
        var counts = new List<int>();
        for (int i = 0; i < 6; i++)
        {
            Frames(1);
            counts.Add(floor.GetMissiles().Count);
        }
        Assert.Equal(new[] { 1, 2, 3, 4, 4, 4 }, counts);
        foreach (var missile in floor.GetMissiles())
        {
            var local = floor.Node.InverseTransformPoint(missile.Node.Position);
            Assert.Equal(0.1f, local.Y, 3);
            Assert.InRange(local.X, -5f + Settings.FloorPadding, 5f - Settings.FloorPadding);
            Assert.InRange(local.Z, -4f + Settings.FloorPadding, 4f - Settings.FloorPadding);
            Assert.Same(floor, missile.GetRelatedFloor());
        }

        // A missile that leaves the list is replaced in the next frame.
        floor.RemoveMissile(floor.GetMissiles()[0]);
        Frames(1);
        Assert.Equal(4, floor.GetMissiles().Count);
    }

    [Fact]
    public void A_stock_of_zero_places_nothing_not_even_upgrades()
    {
        var floor = Floor(missiles: 0, upgrades: 3, chance: 1);
        Frames(10);
        Assert.Empty(floor.GetMissiles());
        Assert.Empty(floor.GetUpgrades());
    }

    [Fact]
    public void With_a_chance_of_one_each_placement_brings_an_upgrade_until_the_cap()
    {
        var floor = Floor(missiles: 5, upgrades: 2, chance: 1);
        Frames(5);
        Assert.Equal(5, floor.GetMissiles().Count);
        Assert.Equal(2, floor.GetUpgrades().Count);
        foreach (var upgrade in floor.GetUpgrades())
            Assert.Equal(0.5f, floor.Node.InverseTransformPoint(upgrade.Node.Position).Y, 3);

        // Taking one lets a later placement roll a new one.
        floor.GetUpgrades()[0].Kill();
        Assert.Single(floor.GetUpgrades());
        floor.RemoveMissile(floor.GetMissiles()[0]);
        Frames(2);
        Assert.Equal(2, floor.GetUpgrades().Count);
    }

    /// <summary>Counts the draws of the random source it wraps.</summary>
    private sealed class CountingRandom(IRandom inner) : IRandom
    {
        public int Draws;
        public float Range(float min, float max) { Draws++; return inner.Range(min, max); }
        public int Range(int min, int max) { Draws++; return inner.Range(min, max); }
        public float Value { get { Draws++; return inner.Value; } }
    }

    [Fact]
    public void The_upgrade_roll_is_drawn_at_every_placement_even_with_the_cap_reached()
    {
        Frames(15); // the level's own floors are stocked by now and draw nothing more
        var counting = new CountingRandom(Rt.Random);
        Rt.Random = counting;
        var floor = Floor(missiles: 3, upgrades: 0, chance: 5);
        Frames(3);
        Assert.Equal(3, floor.GetMissiles().Count);
        Assert.Empty(floor.GetUpgrades());
        // x, z, the turn, and the upgrade roll: four draws for each placement.
        Assert.Equal(12, counting.Draws);
    }

    [Fact]
    public void An_exploded_missile_is_placed_again_by_its_floor_as_new_once_it_has_settled()
    {
        var floor = Floor(missiles: 1, upgrades: 0, chance: 1);
        Frames(40);
        var first = floor.GetMissiles()[0];
        var templateColor = first.m_renderer.Material.Color;
        // Taken off the floor as a collection does, tinted, and burst.
        floor.RemoveMissile(first);
        first.UpdateColor(new Color(1f, 0f, 0f));
        Frames(40);
        first.Kill();
        Frames(2);
        var second = floor.GetMissiles()[0];
        Assert.NotSame(first, second); // the burst one has not settled yet: a new one is built
        Assert.False(EngineObject.IsAlive(first));

        Frames((int)(CommonTypes.DEFAULT_DESTROY_DELAY * 60f) + 3);
        floor.RemoveMissile(second);
        second.Kill();
        Frames(1);
        Assert.Same(first, floor.GetMissiles()[0]);
        Assert.True(EngineObject.IsAlive(first));
        Assert.Equal(EMissileState.NONE, first.GetState());
        Assert.Equal(Vector3.Zero, first.Node.LocalScale);
        Assert.Equal(templateColor, first.m_renderer.Material.Color);
        Assert.Same(first.Node, first.m_trailParticle!.Node.Parent);
        Assert.False(first.m_trailParticle.IsPlaying);
        Assert.Equal(0.1f, floor.Node.InverseTransformPoint(first.Node.Position).Y, 3);
        Frames(32);
        Assert.Equal(EMissileState.READY_FOR_COLLECT, first.GetState());

        // The two bursts, frames apart, played one explosion twice rather than leaving two behind.
        int explosions = 0;
        foreach (var effect in Rt.FindObjectsOfType<ParticleEffect>())
            if (effect.Effect == EffectKind.Explosion) explosions++;
        Assert.Equal(1, explosions);
    }
}
