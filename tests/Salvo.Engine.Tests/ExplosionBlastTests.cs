/*
 * Plays one explosion in a test runtime and follows its flash and ground ring through the render
 * lists, frame by frame, until both are gone. The checks depend on the running total of 0.05 s
 * frames, so adding or removing a RunFrame call shifts the later ones.
 */
using System.Numerics;
using Salvo.Engine;
using Salvo.Engine.Mathematics;
using Salvo.Engine.Rendering;

namespace Salvo.Engine.Tests;

public class ExplosionBlastTests
{
    /// <summary>
    /// Finds the flash by its mesh and material together; null means that no such batch was drawn
    /// this frame.
    /// </summary>
    private static DrawBatch? Flashes(Runtime rt)
    {
        foreach (var batch in rt.Render.Batches)
            if (batch.Mesh == MeshKind.Sphere && batch.Material == DrawMaterial.SeeThrough) return batch;
        return null;
    }

    [Fact]
    public void An_explosion_flashes_and_sends_a_growing_fading_ring_over_the_ground_below_it_then_leaves_nothing()
    {
        using var rt = TestRuntime.Create();
        var node = rt.CreateNode("boom");
        node.Position = new Vector3(2f, 1.3f, -4f);
        node.AddComponent(new ParticleEffect { Effect = EffectKind.Explosion, PlayOnCreate = true });
        const float step = 0.05f;
        rt.RunFrame(step);
        var ring = Assert.Single(rt.Render.Rings.ToArray());
        // The ring keeps the node's X and Z but lies at height 1.25, not at the node's 1.3.
        Assert.Equal(new Vector3(2f, 1.25f, -4f), ring.Centre);
        Assert.Equal(1, Flashes(rt)?.Count);
        float radius = ring.Radius, alpha = ring.Color.A;

        rt.RunFrame(step);
        ring = Assert.Single(rt.Render.Rings.ToArray());
        Assert.True(ring.Radius > radius && ring.Color.A < alpha, $"the ring went from {radius} at {alpha} to {ring.Radius} at {ring.Color.A}");

        // The flash is over before the ring.
        rt.RunFrames(3, step);
        // Five frames have run by now: the flash is gone and the ring remains. Four more, nine in
        // all, must end the ring too.
        Assert.Null(Flashes(rt));
        Assert.Single(rt.Render.Rings.ToArray());
        rt.RunFrames(4, step);
        Assert.Empty(rt.Render.Rings.ToArray());
    }
}
