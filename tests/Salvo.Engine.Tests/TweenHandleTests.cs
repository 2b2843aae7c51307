/*
 * Runs the same scenario twice, once on a lone tween and once on a sequence wrapping that tween,
 * and requires both runs to match frame by frame. Drive builds a fresh runtime for each run, Apply
 * configures whichever handle it is given, and the theory compares the recorded positions and
 * callback journals.
 */
using System.Numerics;
using Salvo.Engine;
using Salvo.Engine.Time;
using Salvo.Engine.Tweens;

namespace Salvo.Engine.Tests;

/// <summary>The setters a tween and a sequence share act on either alike.</summary>
public class TweenHandleTests
{
    public enum Setter { Delay, YoyoLoops, Unscaled, PausedThenPlayed, KilledComplete, Id }

    /// <summary>
    /// The handle is a struct passed by value and the fluent results are discarded, so each setter
    /// has to act on the tween behind the handle, not on the copy.
    /// </summary>
    private static void Apply<T>(T handle, Setter setter, Runtime rt, List<string> journal) where T : struct, ITweenHandle
    {
        switch (setter)
        {
            case Setter.Delay: handle.SetDelay(0.5f); break;
            case Setter.YoyoLoops: handle.SetLoops(2, LoopType.Yoyo); break;
            // With the clock stopped, only unscaled time can still move the node.
            case Setter.Unscaled: handle.SetUnscaled(); rt.Clock.TimeScale = 0f; break;
            case Setter.PausedThenPlayed: handle.Pause(); break;
            case Setter.KilledComplete: break;
            case Setter.Id: handle.SetId("shared"); break;
        }
        handle.OnStart(() => journal.Add("start")).OnComplete(() => journal.Add("complete"));
    }

    /// <summary>The node's x, frame by frame, and the callbacks, for one way of driving a linear move to x = 10 over a second.</summary>
    private static (List<float> xs, List<string> journal) Drive(Setter setter, bool asSequence)
    {
        using var rt = TestRuntime.Create();
        var node = rt.CreateNode("n");
        var journal = new List<string>();
        var tween = node.TweenPosition(new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear);
        Sequence sequence = default;
        if (asSequence)
        {
            sequence = rt.Tweens.Sequence().Append(tween);
            Apply(sequence, setter, rt, journal);
        }
        else
        {
            Apply(tween, setter, rt, journal);
        }
        var xs = new List<float>();
        // Twenty-five frames of 0.1 s make 2.5 s, enough for the longest case, two one-second yoyo
        // loops.
        for (int frame = 0; frame < 25; frame++)
        {
            if (frame == 3 && setter == Setter.PausedThenPlayed)
            {
                if (asSequence) sequence.Play();
                else tween.Play();
            }
            if (frame == 4 && setter == Setter.KilledComplete)
            {
                if (asSequence) sequence.Kill(complete: true);
                else tween.Kill(complete: true);
            }
            // Four frames have run by now, so a linear move to 10 is left standing at x = 4.
            if (frame == 4 && setter == Setter.Id) rt.Tweens.Kill("shared");
            rt.RunFrame();
            xs.Add(MathF.Round(node.Position.X, 4));
        }
        return (xs, journal);
    }

    [Theory]
    [InlineData(Setter.Delay, 10f)]
    [InlineData(Setter.YoyoLoops, 0f)]
    [InlineData(Setter.Unscaled, 10f)]
    [InlineData(Setter.PausedThenPlayed, 10f)]
    [InlineData(Setter.KilledComplete, 10f)]
    [InlineData(Setter.Id, 4f)]
    public void A_shared_setter_drives_a_sequence_as_it_drives_a_tween(Setter setter, float endX)
    {
        var (tweenXs, tweenJournal) = Drive(setter, asSequence: false);
        var (sequenceXs, sequenceJournal) = Drive(setter, asSequence: true);

        Assert.Equal(tweenXs, sequenceXs);
        Assert.Equal(tweenJournal, sequenceJournal);
        // Matching runs could both be wrong, so the last position is also checked against a known
        // value.
        Assert.Equal(endX, tweenXs[^1], 3);
    }
}
