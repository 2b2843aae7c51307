/*
 * Checks the lookup from id to active tweens through killing, finishing, renaming, pooling,
 * looping, sequencing and target destruction. Each test tags tweens with SetId, steps the runtime
 * in frames of 0.1 s, and asks IsActive at the moments when the answer should change. Handles are
 * kept after their tween has ended in several tests, because a stale handle must not disturb a
 * tween that now uses the same pooled object.
 */
using Salvo.Engine;
using Salvo.Engine.Tweens;

namespace Salvo.Engine.Tests;

/// <summary>"Is a tween with this id active" must follow every way a tween starts, ends and is reused.</summary>
public class TweenIdIndexTests
{
    /// <summary>
    /// Each call makes its own owner node and throws the animated value away, since these tests
    /// look only at lifetime and ids.
    /// </summary>
    private static Tween Float(Runtime rt, float duration) => rt.Tweens.FromTo(rt.CreateNode("owner"), 0f, 1f, _ => { }, duration);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_killed_tween_is_inactive_at_once_even_inside_its_own_completion(bool complete)
    {
        using var rt = TestRuntime.Create();
        // Starts true, so the completing case fails if the callback never runs as well as if the
        // id still counts inside it.
        bool activeInCompletion = true;
        var tween = Float(rt, 1f).SetId("a");
        tween.OnComplete(() => activeInCompletion = rt.Tweens.IsActive("a"));
        rt.RunFrame();
        Assert.True(rt.Tweens.IsActive("a"));

        tween.Kill(complete);

        Assert.False(rt.Tweens.IsActive("a"));
        if (complete) Assert.False(activeInCompletion);
        // Later frames must not bring the id back once the kill has removed it.
        rt.RunFrames(3, TestRuntime.Dt);
        Assert.False(rt.Tweens.IsActive("a"));
    }

    [Fact]
    public void An_id_shared_by_several_tweens_stays_active_until_the_last_one_ends()
    {
        using var rt = TestRuntime.Create();
        var shortOne = Float(rt, 0.2f).SetId(7);
        var longOne = Float(rt, 0.5f).SetId(7);
        // Would be over after one frame if it ran, so after the short tween has ended it shows
        // that a paused tween still holds its id.
        var paused = Float(rt, 0.1f).SetId(7).Pause();
        rt.RunFrames(3, TestRuntime.Dt);
        Assert.False(shortOne.IsActive);
        Assert.True(rt.Tweens.IsActive(7));

        paused.Kill();
        Assert.True(rt.Tweens.IsActive(7));
        // Brings the total to 0.6 s, past the 0.5 s tween. With the paused one killed, nothing
        // holds id 7 any more.
        rt.RunFrames(3, TestRuntime.Dt);
        Assert.False(longOne.IsActive);
        Assert.False(rt.Tweens.IsActive(7));
    }

    [Fact]
    public void Renaming_a_tween_moves_it_to_the_new_id_and_a_stale_handle_renames_nothing()
    {
        using var rt = TestRuntime.Create();
        var tween = Float(rt, 0.2f).SetId("old").SetId("new");
        Assert.False(rt.Tweens.IsActive("old"));
        Assert.True(rt.Tweens.IsActive("new"));

        // At 0.3 s the 0.2 s tween has finished, so the handle used on the next step is stale and
        // its new id must not register.
        rt.RunFrames(3, TestRuntime.Dt);
        tween.SetId("late");
        Assert.False(rt.Tweens.IsActive("new"));
        Assert.False(rt.Tweens.IsActive("late"));
    }

    [Fact]
    public void A_recycled_tween_carries_no_id_and_a_reused_id_counts_only_its_new_tween()
    {
        using var rt = TestRuntime.Create();
        var first = Float(rt, 0.1f).SetId("x");
        rt.RunFrames(2, TestRuntime.Dt); // finished and back in the pool
        Assert.False(rt.Tweens.IsActive("x"));

        var reused = Float(rt, 1f); // takes the pooled tween
        Assert.False(rt.Tweens.IsActive("x"));
        first.SetId("x"); // stale: must not tag the reused tween
        Assert.False(rt.Tweens.IsActive("x"));

        reused.SetId("x");
        Assert.True(rt.Tweens.IsActive("x"));
        // The stale handle must not kill the reused tween, although that tween now carries the
        // very id the first one had.
        first.Kill();
        Assert.True(rt.Tweens.IsActive("x"));
        // The count of 1 shows that the first tween left no second entry under "x".
        Assert.Equal(1, rt.Tweens.Kill("x"));
        Assert.False(rt.Tweens.IsActive("x"));
    }

    /// <summary>
    /// Three loops of one second last 30 frames: frame 25 is inside the third loop and frame 31 is
    /// past the end. A count of -1 never runs out, so the tween is still active after 20 s.
    /// </summary>
    [Theory]
    [InlineData(3, LoopType.Restart, 25, true)]
    [InlineData(3, LoopType.Yoyo, 25, true)]
    [InlineData(3, LoopType.Yoyo, 31, false)]
    [InlineData(-1, LoopType.Restart, 200, true)]
    public void A_looping_tween_stays_active_through_its_loops(int loops, LoopType type, int frames, bool active)
    {
        using var rt = TestRuntime.Create();
        Float(rt, 1f).SetId("loop").SetLoops(loops, type);
        rt.RunFrames(frames, TestRuntime.Dt);
        Assert.Equal(active, rt.Tweens.IsActive("loop"));
    }

    public enum SequenceEnd { Finishes, Killed, KilledAndCompleted, KilledById }

    [Theory]
    [InlineData(SequenceEnd.Finishes)]
    [InlineData(SequenceEnd.Killed)]
    [InlineData(SequenceEnd.KilledAndCompleted)]
    [InlineData(SequenceEnd.KilledById)]
    public void The_children_of_a_sequence_are_active_while_the_sequence_is(SequenceEnd end)
    {
        using var rt = TestRuntime.Create();
        var sequence = rt.Tweens.Sequence().SetId("seq")
            .Append(Float(rt, 0.2f).SetId("first"))
            .Append(Float(rt, 0.3f).SetId("second"));
        // At 0.3 s the first child, which ended at 0.2 s, is done, and the second, which runs from
        // 0.2 s to 0.5 s, is under way.
        rt.RunFrames(3, TestRuntime.Dt);
        // The first child has played its part but belongs to a live sequence, as the runner has always counted it.
        Assert.True(rt.Tweens.IsActive("first"));
        Assert.True(rt.Tweens.IsActive("second"));

        switch (end)
        {
            case SequenceEnd.Finishes: rt.RunFrames(3, TestRuntime.Dt); break;
            case SequenceEnd.Killed: sequence.Kill(); break;
            case SequenceEnd.KilledAndCompleted: sequence.Kill(complete: true); break;
            // Only the sequence is counted: its children end with it but do not add to the
            // returned number.
            case SequenceEnd.KilledById: Assert.Equal(1, rt.Tweens.Kill("seq")); break;
        }

        Assert.False(sequence.IsActive);
        foreach (var id in new[] { "seq", "first", "second" }) Assert.False(rt.Tweens.IsActive(id), id);
        // Killing the children now finds nothing to kill.
        Assert.Equal(0, rt.Tweens.Kill("second"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_child_killed_alone_leaves_its_sequence_and_siblings_active(bool complete)
    {
        using var rt = TestRuntime.Create();
        // Both children share the span from 0 to 0.5 s, so two loops last 1 s. The checks below
        // fall at 0.7 s, in the second loop, and at 1.3 s, after the end.
        var sequence = rt.Tweens.Sequence().SetId("seq").SetLoops(2)
            .Append(Float(rt, 0.5f).SetId("child"))
            .Join(Float(rt, 0.5f).SetId("sibling"));
        rt.RunFrame();

        Assert.Equal(1, rt.Tweens.Kill("child", complete));
        Assert.False(rt.Tweens.IsActive("child"));
        Assert.True(rt.Tweens.IsActive("seq"));
        Assert.True(rt.Tweens.IsActive("sibling"));

        rt.RunFrames(6, TestRuntime.Dt); // into the second loop: the killed child stays out
        Assert.False(rt.Tweens.IsActive("child"));
        Assert.True(rt.Tweens.IsActive("sibling"));
        rt.RunFrames(6, TestRuntime.Dt);
        Assert.False(sequence.IsActive);
        Assert.False(rt.Tweens.IsActive("sibling"));
    }

    [Fact]
    public void Kill_all_and_destroyed_targets_clear_the_ids_and_new_tweens_count_again()
    {
        using var rt = TestRuntime.Create();
        var node = rt.CreateNode("n");
        node.TweenScale(2f, 1f).SetId("target");
        Float(rt, 1f).SetId("a");
        rt.Tweens.Sequence().Append(Float(rt, 1f).SetId("b"));
        rt.RunFrame();
        rt.Destroy(node);
        // Destruction takes effect at the end of a frame and the tween is dropped in the next one,
        // hence two frames.
        rt.RunFrames(2, TestRuntime.Dt);
        Assert.False(rt.Tweens.IsActive("target"));
        Assert.True(rt.Tweens.IsActive("a"));

        rt.Tweens.KillAll();
        Assert.False(rt.Tweens.IsActive("a"));
        // The child was never killed by its own id, so KillAll has to reach tweens inside
        // sequences too.
        Assert.False(rt.Tweens.IsActive("b"));

        // Using the id again after KillAll shows that clearing left the index able to count new
        // tweens.
        Float(rt, 1f).SetId("a");
        rt.RunFrames(2, TestRuntime.Dt);
        Assert.True(rt.Tweens.IsActive("a"));
    }
}
