/*
 * Cuts a stickman's stun or walk short and checks that nothing of it lingers. Each test starts the
 * game, steps frames until the activity is under way, ends it, and runs one more frame before
 * looking at the flags. The count of pending tasks and the log lines show what the flags alone
 * would not.
 */
using System.Numerics;
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.SceneGraph;
using Salvo.Game.Tests.flow;

namespace Salvo.Game.Tests.characters;

/// <summary>Activities of a stickman end with it, and whatever ends them leaves its busy flag clear.</summary>
public class ActivityLifetimeTests : LevelSceneTestBase
{
    private AIComponent Ai(int i) => Game.GetAllAIOnWorld()[i];

    [Fact]
    public void A_stickman_destroyed_mid_stun_leaves_no_pending_task()
    {
        foreach (var ai in Game.GetAllAIOnWorld()) ai.Enabled = false;
        Game.StartGame();
        Frames(10); // the start's own waits are over
        var stunned = Ai(0);
        // Rivals were disabled before the start so that no walk of theirs shifts this baseline;
        // the stun must add exactly one task to it.
        int before = Rt.Tasks.PendingCount;
        var stun = stunned.Stun();
        Frames(10);
        Assert.True(stunned.IsStun());
        Assert.Equal(before + 1, Rt.Tasks.PendingCount);

        Rt.Destroy(stunned.Node);
        Frames(1);
        Assert.True(stun.IsCanceled);
        Assert.False(stunned.IsStun());
        Assert.Equal(before, Rt.Tasks.PendingCount);
    }

    public enum WalkEnding { Killed, Destroyed }

    [Theory]
    [InlineData(WalkEnding.Killed)]
    [InlineData(WalkEnding.Destroyed)]
    public void A_walk_that_is_cut_short_clears_its_busy_flag(WalkEnding ending)
    {
        Game.StartGame();
        var walker = Ai(0);
        for (int i = 0; i < 120 && !walker.IsMovementProgress(); i++) Frames(1);
        Assert.True(walker.IsMovementProgress());

        if (ending == WalkEnding.Killed) walker.Damage(walker.GetHealth());
        else Rt.Destroy(walker.Node);
        Frames(1);
        Assert.False(walker.IsMovementProgress());
        // Leaving out the first letter matches both "Error" and "error".
        Assert.DoesNotContain(LogLines, line => line.Contains("rror"));
    }
}
