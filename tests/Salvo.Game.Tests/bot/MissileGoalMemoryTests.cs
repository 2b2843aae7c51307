/*
 * Feeds MissileGoalMemory positions, stun flags and times by hand, without a game. Head names the
 * missile being chased, Observe advances the memory, and IsGivenUp shows the verdict.
 */
using System.Numerics;

namespace Salvo.Game.Tests.bot;

public class MissileGoalMemoryTests
{
    private const float Dt = 0.1f;

    [Fact]
    public void A_missile_without_headway_is_given_up_for_a_while_and_headway_keeps_it()
    {
        var memory = new MissileGoalMemory();
        var near = new MissileComponent();
        var far = new MissileComponent();
        double t = 0;
        memory.Head(far, Vector3.Zero);
        // Moves 0.2 per 0.1 s for four seconds, longer than the two that condemn a standing
        // player, so only headway can save this missile.
        for (int i = 0; i < 40; i++, t += Dt) memory.Observe(new Vector3(i * 0.2f, 0f, 0f), false, t, Dt); // running
        Assert.False(memory.IsGivenUp(far));

        memory.Head(near, Vector3.Zero);
        for (int i = 0; i < 19; i++, t += Dt) memory.Observe(Vector3.Zero, false, t, Dt); // stuck
        Assert.False(memory.IsGivenUp(near));
        // The 19 steps before make 1.9 s; this one reaches 2.0 s and tips the verdict.
        memory.Observe(Vector3.Zero, false, t += Dt, Dt);
        Assert.True(memory.IsGivenUp(near));

        memory.Observe(Vector3.Zero, false, t + MissileGoalMemory.AVOID_TIME + 1, Dt);
        Assert.False(memory.IsGivenUp(near));
    }

    [Fact]
    public void A_stun_gives_up_only_the_missile_headed_for_when_it_began()
    {
        var memory = new MissileGoalMemory();
        var first = new MissileComponent();
        var second = new MissileComponent();
        memory.Head(first, Vector3.Zero);
        // One stunned observation is enough; no time has to build up.
        memory.Observe(Vector3.Zero, true, 0, Dt);
        Assert.True(memory.IsGivenUp(first));
        // Still stunned, a new choice is not blamed for the same stun.
        memory.Head(second, Vector3.Zero);
        memory.Observe(Vector3.Zero, true, Dt, Dt);
        Assert.False(memory.IsGivenUp(second));
    }
}
