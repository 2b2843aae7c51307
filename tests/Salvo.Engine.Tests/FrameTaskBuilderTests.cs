/*
 * Tests async methods built by FrameTaskBuilder: finishing without a wait, running several at
 * once, and passing failure or cancellation to the awaiter. Walk and FailAfter are the activities;
 * they move on only when the test runs a frame.
 */
using System.Runtime.CompilerServices;
using Salvo.Engine;
using Salvo.Engine.Devices;
using Salvo.Engine.Tasks;
using Salvo.Engine.Time;

namespace Salvo.Engine.Tests;

public class FrameTaskBuilderTests
{
    /// <summary>
    /// Waits the given number of frames, then records the frame it ended in; with zero steps it
    /// never suspends.
    /// </summary>
    [AsyncMethodBuilder(typeof(FrameTaskBuilder))]
    private static async ValueTask Walk(Runtime rt, int steps, List<string> journal, string label, CancellationToken token = default)
    {
        for (int i = 0; i < steps; i++) await rt.Tasks.NextFrame(token);
        journal.Add($"{label} {rt.Clock.FrameCount}");
    }

    [AsyncMethodBuilder(typeof(FrameTaskBuilder))]
    private static async ValueTask FailAfter(Runtime rt, bool wait)
    {
        if (wait) await rt.Tasks.NextFrame();
        throw new InvalidOperationException("broken");
    }

    [Fact]
    public void An_activity_that_never_waits_is_complete_when_it_returns()
    {
        using var rt = TestRuntime.Create();
        var journal = new List<string>();
        var task = Walk(rt, 0, journal, "now");
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(new[] { "now 0" }, journal);
        // A throw before any wait is stored in the returned task and does not escape from the
        // call.
        Assert.True(FailAfter(rt, wait: false).IsFaulted);
    }

    [Fact]
    public void Activities_in_flight_together_keep_their_own_state_across_reuse()
    {
        using var rt = TestRuntime.Create();
        var journal = new List<string>();
        var log = new Log(null);
        // Two rounds, so the second round runs on boxes handed back by the first.
        for (int round = 0; round < 2; round++)
        {
            journal.Clear();
            long start = rt.Clock.FrameCount;
            Walk(rt, 3, journal, "c").Forget(log);
            Walk(rt, 1, journal, "a").Forget(log);
            Walk(rt, 2, journal, "b").Forget(log);
            // One frame more than the longest walk needs, so every activity has ended before the
            // next round. Started as c, a, b, they must finish as a, b, c, each by its own step
            // count.
            rt.RunFrames(4, TestRuntime.Dt);
            Assert.Equal(new[] { $"a {start + 1}", $"b {start + 2}", $"c {start + 3}" }, journal);
        }
    }

    [Fact]
    public async Task Failures_and_cancellation_after_a_wait_reach_the_awaiter()
    {
        using var rt = TestRuntime.Create();
        // A ValueTask may be consumed only once; AsTask turns it into a Task that can be held
        // across the frame and awaited later.
        var failing = FailAfter(rt, wait: true).AsTask();
        using var source = new CancellationTokenSource();
        var cancelled = Walk(rt, 5, new List<string>(), "never", source.Token).AsTask();
        rt.RunFrame(TestRuntime.Dt);
        // No frame is run after this, so the cancellation itself has to end the wait that is
        // pending.
        source.Cancel();
        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => failing);
        Assert.Equal("broken", error.Message);
        // ThrowsAny also accepts types derived from OperationCanceledException, such as
        // TaskCanceledException.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => cancelled);
    }
}
