/*
 * Exercises tween playback end to end: easing, delays, loops, sequences, ids, killing, property
 * targets and pooling. Each test creates its own runtime, starts tweens, advances in frames of 0.1
 * s and compares values with ones worked out by hand, so frame counts and durations have to be
 * changed together. Linear easing is set where a mid-way value is checked against simple
 * proportion.
 */
using System.Numerics;
using Salvo.Engine;
using Salvo.Engine.Mathematics;
using Salvo.Engine.Rendering;
using Salvo.Engine.Time;
using Salvo.Engine.Tweens;
using Salvo.Engine.UI;

namespace Salvo.Engine.Tests;

public class TweenTests
{
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 5f)]
    [InlineData(Ease.OutQuad, 0.5f, 7.5f)]
    [InlineData(Ease.Linear, 1.0f, 10f)]
    public void A_tween_advances_from_the_frame_it_was_made(Ease ease, float seconds, float expected)
    {
        using var rt = TestRuntime.Create();
        var owner = rt.CreateNode("owner");
        float value = 0f;
        rt.Tweens.To(owner, () => value, v => value = v, 10f, 1f).SetEase(ease);
        // Rounding keeps a quotient such as 0.5 / 0.1 from being cut to 4 by the cast. Five frames
        // must give exactly half the duration, so the first frame already counts.
        rt.RunFrames((int)MathF.Round(seconds / TestRuntime.Dt), TestRuntime.Dt);
        Assert.Equal(expected, value, 3);
    }

    [Fact]
    public void The_default_ease_is_out_quad()
    {
        using var rt = TestRuntime.Create();
        var owner = rt.CreateNode("owner");
        float value = 0f;
        rt.Tweens.FromTo(owner, 0f, 1f, v => value = v, 1f);
        rt.RunFrames(3, TestRuntime.Dt);
        // Out-quad is t(2 - t), which at t = 0.3 gives 0.51, where a linear tween would give 0.3.
        Assert.Equal(0.3f * (2f - 0.3f), value, 4);
    }

    [Fact]
    public void Start_values_are_read_when_the_delay_ends_and_completion_runs_once()
    {
        using var rt = TestRuntime.Create();
        var node = rt.CreateNode("n");
        int started = 0, completed = 0;
        var tween = node.TweenPosition(new Vector3(10f, 0f, 0f), 1f).SetDelay(0.5f).SetEase(Ease.Linear)
            .OnStart(() => started++).OnComplete(() => completed++);
        rt.RunFrames(2, TestRuntime.Dt);
        node.Position = new Vector3(5f, 0f, 0f); // moved while the tween waits
        // Five frames in all, so the 0.5 s delay has just ended and OnStart has run once.
        rt.RunFrames(3, TestRuntime.Dt);
        Assert.Equal(1, started);
        rt.RunFrames(5, TestRuntime.Dt);
        // Half way from 5 to 10. A start value read when the tween was made would give 5 here.
        Assert.Equal(7.5f, node.Position.X, 3);
        rt.RunFrames(5, TestRuntime.Dt);
        Assert.Equal(10f, node.Position.X, 4);
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive);
        tween.Kill(complete: true); // a stale handle does nothing
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_height_move_joined_to_a_move_leaves_it_the_horizontal_path_and_yoyos_back()
    {
        using var rt = TestRuntime.Create();
        var node = rt.CreateNode("n");
        node.Position = new Vector3(0f, 2f, 0f);
        // Both tweens write the node's position. The first keeps y at 2 while the joined one takes
        // y from 2 to 4 and back in two half-second loops, so the height must win on y and leave x
        // alone.
        rt.Tweens.Sequence()
            .Append(node.TweenPosition(new Vector3(10f, 2f, 0f), 1f).SetEase(Ease.Linear))
            .Join(node.TweenPositionY(4f, 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo));
        rt.RunFrames(5, TestRuntime.Dt);
        // At 0.5 s the horizontal move is half done and the height is at its peak, the end of its
        // first loop.
        Approx.Near(new Vector3(5f, 4f, 0f), node.Position, 1e-3f);
        rt.RunFrames(5, TestRuntime.Dt);
        Approx.Near(new Vector3(10f, 2f, 0f), node.Position, 1e-3f);
    }

    [Fact]
    public void A_material_tint_starts_from_the_colour_it_has_when_the_tween_starts()
    {
        using var rt = TestRuntime.Create();
        var material = new Material("m", new Color(1f, 0f, 0f, 1f));
        rt.Tweens.Tint(material, new Color(0f, 0f, 1f, 1f), 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        rt.RunFrames(2, TestRuntime.Dt);
        material.Color = new Color(0f, 1f, 0f, 1f);
        // Ten frames in all: 0.5 s of delay and 0.5 s of tint. Half way from green to blue has
        // green at 0.5, whereas a start from the original red would leave green at 0.
        rt.RunFrames(8, TestRuntime.Dt);
        Assert.Equal(0.5f, material.Color.G, 3);
        Assert.Equal(0.5f, material.Color.B, 3);
        rt.RunFrames(6, TestRuntime.Dt);
        Assert.Equal(new Color(0f, 0f, 1f, 1f), material.Color);
    }

    [Fact]
    public void Ids_of_any_kind_and_is_active_while_waiting_or_paused()
    {
        using var rt = TestRuntime.Create();
        var node = rt.CreateNode("n");
        var key = new object();
        // Three tweens, each with another kind of id: a string under a long delay, a node's
        // InstanceId on a paused tween, and an arbitrary object wrapped by TweenId.Of. None has to
        // be moving to count as active.
        node.TweenScale(2f, 1f).SetId("name").SetDelay(5f);
        node.TweenLocalPosition(Vector3.One, 1f).SetId(node.InstanceId).Pause();
        node.TweenRotation(Angles.Euler(0f, 90f, 0f), 1f).SetId(TweenId.Of(key));
        rt.RunFrame();
        Assert.True(rt.Tweens.IsActive("name"));
        Assert.True(rt.Tweens.IsActive(node.InstanceId));
        Assert.True(rt.Tweens.IsActive(TweenId.Of(key)));
        Assert.False(rt.Tweens.IsActive("other"));
        // A neighbouring number must not match, so ids are compared by value and not merely by
        // kind.
        Assert.False(rt.Tweens.IsActive(node.InstanceId + 1));
        Assert.Equal(Vector3.Zero, node.LocalPosition); // paused
    }

    [Fact]
    public void Kill_by_id_with_and_without_completion()
    {
        using var rt = TestRuntime.Create();
        var a = rt.CreateNode("a");
        var b = rt.CreateNode("b");
        int completedA = 0, completedB = 0;
        a.TweenPosition(new Vector3(4f, 0f, 0f), 1f).SetId("a").OnComplete(() => completedA++);
        b.TweenPosition(new Vector3(4f, 0f, 0f), 1f).SetId("b").OnComplete(() => completedB++);
        rt.RunFrame();
        // One frame has moved the node, so this is a point part of the way along from which it
        // must not stir again.
        float stoppedAt = a.Position.X;

        Assert.Equal(1, rt.Tweens.Kill("a"));
        // Completing puts the node on its end value and runs the callback at once, before another
        // frame is run.
        Assert.Equal(1, rt.Tweens.Kill("b", complete: true));
        Assert.False(rt.Tweens.IsActive("a"));
        Assert.Equal(4f, b.Position.X, 4);
        Assert.Equal(0, completedA);
        Assert.Equal(1, completedB);
        // One more second is enough for either tween to finish, so a kill that only paused would
        // show up here.
        rt.RunFrames(10, TestRuntime.Dt);
        Assert.Equal(stoppedAt, a.Position.X);
        Assert.Equal(0, rt.Tweens.Kill("a"));
    }

    [Fact]
    public void Sequence_append_join_insert_and_callbacks()
    {
        using var rt = TestRuntime.Create();
        var owner = rt.CreateNode("owner");
        var journal = new List<string>();
        float x = 0f, y = 0f, z = 0f;
        // The timeline is x from 0 to 0.5 s, y beside it from 0 to 0.3 s, z from 0.5 to 1 s, and a
        // callback at 0.7 s. The second Append starts where the longest part so far ends, not
        // where the joined one does.
        var seq = rt.Tweens.Sequence()
            .OnStart(() => journal.Add("start"))
            .Append(rt.Tweens.FromTo(owner, 0f, 1f, v => x = v, 0.5f).SetEase(Ease.Linear).OnComplete(() => journal.Add("x done")))
            .Join(rt.Tweens.FromTo(owner, 0f, 1f, v => y = v, 0.3f).SetEase(Ease.Linear))
            .Append(rt.Tweens.FromTo(owner, 0f, 1f, v => z = v, 0.5f).SetEase(Ease.Linear))
            .InsertCallback(0.7f, () => journal.Add("at 0.7"))
            .OnComplete(() => journal.Add("done"));
        rt.RunFrames(3, TestRuntime.Dt);
        Assert.Equal(0.6f, x, 3);
        Assert.Equal(1f, y, 3);
        Assert.Equal(0f, z, 3);
        rt.RunFrames(4, TestRuntime.Dt);
        Assert.Equal(1f, x, 3);
        // At 0.7 s z has run for 0.2 of its 0.5 s, which is 0.4. Starting after y instead of x
        // would give 0.8.
        Assert.Equal(0.4f, z, 3);
        // The order matters: a child's own completion callback runs inside the sequence, before a
        // callback placed later on the timeline.
        Assert.Equal(new[] { "start", "x done", "at 0.7" }, journal);
        rt.RunFrames(3, TestRuntime.Dt);
        Assert.Equal(1f, z, 3);
        Assert.Equal(new[] { "start", "x done", "at 0.7", "done" }, journal);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Yoyo_loops_go_back_and_forth_and_end_where_the_loop_count_says()
    {
        using var rt = TestRuntime.Create();
        var owner = rt.CreateNode("owner");
        float value = 0f;
        int completed = 0;
        // Two yoyo loops go up and back, so the value ends at 0 and not at 1. Completion belongs
        // to the whole run and must fire once, not once per loop.
        rt.Tweens.FromTo(owner, 0f, 1f, v => value = v, 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo).OnComplete(() => completed++);
        rt.RunFrames(5, TestRuntime.Dt);
        Assert.Equal(1f, value, 3);
        rt.RunFrames(2, TestRuntime.Dt);
        // At 0.7 s the second loop is 0.2 s old, so the value has fallen from 1 by 0.4.
        Assert.Equal(0.6f, value, 3);
        rt.RunFrames(3, TestRuntime.Dt);
        Assert.Equal(0f, value, 3);
        Assert.Equal(1, completed);

        float looped = 0f;
        var forever = rt.Tweens.FromTo(owner, 0f, 1f, v => looped = v, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
        rt.RunFrames(12, TestRuntime.Dt);
        // 1.2 s is two full loops of 0.5 s and 0.2 s of the third, hence 0.4.
        Assert.Equal(0.4f, looped, 3);
        Assert.True(forever.IsActive);
    }

    [Fact]
    public void A_sequence_with_yoyo_loops_replays_its_children_backwards()
    {
        using var rt = TestRuntime.Create();
        var node = rt.CreateNode("n");
        // The loops are set on the sequence, not on the child, so the sequence itself has to play
        // the child in reverse.
        rt.Tweens.Sequence().Append(node.TweenLocalPosition(new Vector3(0f, 1f, 0f), 0.5f).SetEase(Ease.Linear)).SetLoops(2, LoopType.Yoyo);
        rt.RunFrames(5, TestRuntime.Dt);
        Assert.Equal(1f, node.LocalPosition.Y, 3);
        rt.RunFrames(3, TestRuntime.Dt);
        // At 0.8 s the way back has lasted 0.3 of 0.5 s, which leaves 0.4 of the height.
        Assert.Equal(0.4f, node.LocalPosition.Y, 3);
        // Reaches 1.1 s, just past the end, where the child must rest at its start value.
        rt.RunFrames(3, TestRuntime.Dt);
        Assert.Equal(0f, node.LocalPosition.Y, 3);
    }

    [Fact]
    public void Property_tweens_reach_their_targets()
    {
        using var rt = TestRuntime.Create();
        var node = rt.CreateNode("n");
        var group = rt.CreateNode("g").AddComponent<CanvasGroup>();
        var image = rt.CreateNode("i").AddComponent<Image>();
        var target = Angles.Euler(0f, 170f, 0f);
        node.TweenRotation(target, 0.5f);
        node.TweenScale(3f, 0.5f);
        group.TweenAlpha(0f, 0.5f);
        image.TweenFill(0.25f, 0.5f);
        image.TweenColor(Color.Red, 0.5f);
        // One frame more than the 0.5 s duration. Apart from the rotation, the checks below allow
        // no tolerance, so the last step must write the end value itself.
        rt.RunFrames(6, TestRuntime.Dt);
        Assert.True(Angles.Angle(target, node.Rotation) < 0.01f);
        Assert.Equal(new Vector3(3f), node.LocalScale);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(0.25f, image.FillAmount);
        Assert.Equal(Color.Red, image.Color);
    }

    [Fact]
    public void Rotation_takes_the_short_way()
    {
        using var rt = TestRuntime.Create();
        var node = rt.CreateNode("n");
        node.LocalEulerAngles = new Vector3(0f, 350f, 0f);
        // From 350 to 10 degrees is 20 degrees through zero, so half way is 0. Interpolating the
        // raw angles would pass through 180 instead.
        node.TweenRotation(Angles.Euler(0f, 10f, 0f), 1f).SetEase(Ease.Linear);
        rt.RunFrames(5, TestRuntime.Dt);
        Assert.True(Angles.Angle(Angles.Euler(0f, 0f, 0f), node.Rotation) < 0.05f);
    }

    [Fact]
    public void Punch_and_jump_come_back_to_their_end_values()
    {
        using var rt = TestRuntime.Create();
        var punched = rt.CreateNode("p");
        var jumper = rt.CreateNode("j");
        punched.TweenPunchScale(new Vector3(0.5f), 0.5f);
        jumper.TweenJump(new Vector3(4f, 0f, 0f), 2f, 1, 1f).SetEase(Ease.Linear);
        // Half a second is the whole punch but only half of the jump.
        rt.RunFrames(5, TestRuntime.Dt);
        Assert.True(jumper.Position.Y > 1.9f); // the top of the arc at half way
        Assert.Equal(2f, jumper.Position.X, 3);
        rt.RunFrames(5, TestRuntime.Dt);
        // Compared exactly, so the punch must restore the scale it started from without leaving a
        // rounding error behind.
        Assert.Equal(Vector3.One, punched.LocalScale);
        Assert.Equal(new Vector3(4f, 0f, 0f), jumper.Position);
    }

    [Fact]
    public void A_tween_on_a_destroyed_target_is_dropped_without_completing()
    {
        using var rt = TestRuntime.Create();
        var node = rt.CreateNode("n");
        int completed = 0;
        node.TweenPosition(Vector3.One, 1f).SetId("gone").OnComplete(() => completed++);
        rt.RunFrame();
        rt.Destroy(node);
        // Runs past the tween's one-second length, so a completion that was merely late would be
        // caught.
        rt.RunFrames(12, TestRuntime.Dt);
        Assert.Equal(0, completed);
        Assert.False(rt.Tweens.IsActive("gone"));
    }

    [Fact]
    public void A_sequence_stops_with_the_object_it_moves_and_stops_counting_at_once()
    {
        using var rt = TestRuntime.Create();
        var node = rt.CreateNode("n");
        int completed = 0;
        rt.Tweens.Sequence().Append(node.TweenPosition(Vector3.One, 1f)).AppendInterval(2f).SetId("hop").OnComplete(() => completed++);
        rt.RunFrame();
        // The sequence counts as one; the child inside it is not added.
        Assert.Equal(1, rt.Tweens.ActiveCount);

        rt.Destroy(node);
        rt.RunFrame(); // destroyed at the end of this frame; the next tween phase drops the sequence
        Assert.Equal(0, rt.Tweens.ActiveCount);
        // Twenty seconds is far beyond the 3 s the move and interval take together, so the
        // sequence cannot finish unseen later.
        rt.RunFrames(200, TestRuntime.Dt);
        Assert.Equal(0, completed);
        Assert.False(rt.Tweens.IsActive("hop"));
    }

    [Fact]
    public void Time_scale_zero_holds_scaled_tweens_but_not_unscaled_ones()
    {
        using var rt = TestRuntime.Create();
        var owner = rt.CreateNode("owner");
        float scaled = 0f, unscaled = 0f;
        // Both tweens are alike but for the unscaled flag, so the stopped clock alone accounts for
        // the different results.
        rt.Tweens.FromTo(owner, 0f, 1f, v => scaled = v, 1f);
        rt.Tweens.FromTo(owner, 0f, 1f, v => unscaled = v, 1f).SetUnscaled();
        rt.Clock.TimeScale = 0f;
        rt.RunFrames(20, TestRuntime.Dt);
        Assert.Equal(0f, scaled);
        Assert.Equal(1f, unscaled);
    }

    [Fact]
    public void A_sequence_finishing_in_the_frame_its_children_join_the_runner_leaves_no_stale_tween_behind()
    {
        using var rt = TestRuntime.Create();
        var owner = rt.CreateNode("owner");
        float a = 0f;
        // Both children last zero seconds, so one frame has to start, play and finish the entire
        // sequence. Playing them in order leaves the second child's end value, 2.
        rt.Tweens.Sequence().Append(rt.Tweens.FromTo(owner, 0f, 1f, v => a = v, 0f)).Append(rt.Tweens.FromTo(owner, 0f, 2f, v => a = v, 0f));
        rt.RunFrame();
        Assert.Equal(2f, a);
        Assert.Equal(0, rt.Tweens.ActiveCount);
        // Reusing the pool must hand out fresh tweens only.
        var node = rt.CreateNode("n");
        // Two tweens run at once on different properties, so a pooled object handed out twice
        // would leave one of them short of its end.
        node.TweenPosition(Vector3.One, 0.2f);
        node.TweenScale(2f, 0.2f);
        rt.RunFrames(3, TestRuntime.Dt);
        Assert.Equal(Vector3.One, node.Position);
        Assert.Equal(new Vector3(2f), node.LocalScale);
    }
}
