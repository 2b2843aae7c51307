/*
 * Pins the order of phases in a frame and the clock's treatment of a long one. Every phase appends
 * a word to one shared journal, so comparing the list checks order, presence and absence at once.
 */
using Salvo.Engine;
using Salvo.Engine.Time;
using Salvo.Engine.UI;

namespace Salvo.Engine.Tests;

public class FramePhaseTests
{
    [Fact]
    public void One_frame_runs_its_phases_in_order()
    {
        var journal = new List<string>();
        using var rt = TestRuntime.Create();
        var owner = rt.CreateNode("owner");
        var node = rt.CreateNode("n");
        node.AddComponent(new Probe { Journal = journal });
        // Uses up the probe's create and start steps, so that after the clear the journal holds
        // only the frame under test.
        rt.RunFrame();
        journal.Clear();

        rt.AddPhysicsStep(() => journal.Add("physics"));
        rt.Tasks.NextFrame().GetAwaiter().OnCompleted(() => journal.Add("task"));
        rt.Tasks.EndOfFrame().GetAwaiter().OnCompleted(() => journal.Add("end-of-frame"));
        // Owned by a node that survives, and long enough at 1 s to write in both measured frames.
        rt.Tweens.FromTo(owner, 0f, 1f, _ => journal.Add("tween"), 1f);
        // Asked for before the frame, yet the destroy step comes last, and the node gets no update
        // or late step in between.
        rt.Destroy(node);

        rt.RunFrame();
        Assert.Equal(new[] { "physics", "task", "tween", "end-of-frame", "probe.destroy" }, journal);

        // A node that lives on gets its frame and late steps around the task and tween phases.
        journal.Clear();
        // The physics step stays registered and reports again, while the end-of-frame wait was
        // used up and does not.
        var other = rt.CreateNode("m");
        other.AddComponent(new Probe { Journal = journal, Label = "m" });
        rt.Tasks.NextFrame().GetAwaiter().OnCompleted(() => journal.Add("task"));
        rt.RunFrame();
        Assert.Equal(new[] { "m.create", "m.start", "physics", "m.update", "task", "tween", "m.late" }, journal);
    }

    [Fact]
    public void Scaled_delta_is_capped_and_scaled_and_real_time_is_not()
    {
        using var rt = TestRuntime.Create();
        rt.Clock.TimeScale = 0.5f;
        // One second is over the cap: both deltas start from MaxDeltaTime and only the scaled one
        // is halved, while RealTime counts the full second.
        rt.RunFrame(1f);
        Assert.Equal(rt.Clock.MaxDeltaTime * 0.5f, rt.Clock.DeltaTime, 5);
        Assert.Equal(rt.Clock.MaxDeltaTime, rt.Clock.UnscaledDeltaTime, 5);
        Assert.Equal(1.0, rt.Clock.RealTime, 5);
        Assert.Throws<ArgumentOutOfRangeException>(() => rt.Clock.TimeScale = -1f);
    }
}
