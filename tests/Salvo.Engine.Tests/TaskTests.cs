/*
 * Checks the frame-driven waits that asynchronous code uses inside the engine: delays, next frame,
 * end of frame, cancellation and forgotten activities. A test starts an async method without
 * awaiting it; the method runs up to its first wait, and stepping frames or cancelling a token
 * then resumes it on the test's own thread. That is why the journals and captured locals can be
 * read straight after RunFrame or Cancel, without locks. TestRuntime.Dt is a step of a tenth of a
 * second.
 */
using System.Runtime.CompilerServices;
using Salvo.Engine;
using Salvo.Engine.Devices;
using Salvo.Engine.Tasks;
using Salvo.Engine.Time;

namespace Salvo.Engine.Tests;

public class TaskTests
{
    /// <summary>
    /// Turns the outcome of a wait into a journal line: the label when it completes, the label with
    /// " cancelled" when it is cancelled. Callers discard the task, so any other exception would
    /// show only as a missing line.
    /// </summary>
    private static async Task Record(ValueTask wait, List<string> journal, string label)
    {
        try
        {
            await wait;
            journal.Add(label);
        }
        catch (OperationCanceledException)
        {
            journal.Add(label + " cancelled");
        }
    }

    [Fact]
    public void Scaled_delays_stop_at_time_scale_zero_while_real_time_delays_go_on()
    {
        var journal = new List<string>();
        using var rt = TestRuntime.Create();
        _ = Record(rt.Tasks.Delay(0.5f), journal, "scaled");
        _ = Record(rt.Tasks.DelayRealtime(0.5f), journal, "real");
        // Set after both delays have begun, so the scaled one has to follow the clock as it runs.
        // Ten frames of 0.1 s carry the real-time delay past 0.5 s and add nothing to the scaled
        // one.
        rt.Clock.TimeScale = 0f;
        rt.RunFrames(10, TestRuntime.Dt);
        Assert.Equal(new[] { "real" }, journal);
        rt.Clock.TimeScale = 1f;
        // Four frames at full scale bring the scaled delay to 0.4 s, still short; the fifth
        // reaches 0.5 s.
        rt.RunFrames(4, TestRuntime.Dt);
        Assert.Equal(new[] { "real" }, journal);
        rt.RunFrame(TestRuntime.Dt);
        Assert.Equal(new[] { "real", "scaled" }, journal);
    }

    [Fact]
    public void A_delay_resumes_on_the_first_frame_its_time_has_passed()
    {
        using var rt = TestRuntime.Create();
        long resumedAt = 0;
        async Task Wait()
        {
            await rt.Tasks.Delay(0.25f);
            resumedAt = rt.Clock.FrameCount;
        }
        _ = Wait();
        rt.RunFrames(5, TestRuntime.Dt);
        Assert.Equal(3, resumedAt); // 0.1, 0.2, 0.3: the third frame passes 0.25
    }

    /// <summary>
    /// A next-frame wait begun before any frame ends in frame 1. An end-of-frame wait begun inside
    /// that frame ends in the same one, and a next-frame wait begun at its end goes to frame 2. The
    /// third frame adds nothing.
    /// </summary>
    [Fact]
    public void Next_frame_and_end_of_frame()
    {
        var journal = new List<string>();
        using var rt = TestRuntime.Create();
        async Task Activity()
        {
            await rt.Tasks.NextFrame();
            journal.Add($"next {rt.Clock.FrameCount}");
            await rt.Tasks.EndOfFrame();
            journal.Add($"end {rt.Clock.FrameCount}");
            await rt.Tasks.NextFrame();
            journal.Add($"next {rt.Clock.FrameCount}");
        }
        _ = Activity();
        rt.RunFrames(3, TestRuntime.Dt);
        Assert.Equal(new[] { "next 1", "end 1", "next 2" }, journal);
    }

    [Fact]
    public void Cancellation_ends_a_wait_at_once()
    {
        var journal = new List<string>();
        using var rt = TestRuntime.Create();
        using var cts = new CancellationTokenSource();
        _ = Record(rt.Tasks.Delay(100f, cts.Token), journal, "delay");
        _ = Record(rt.Tasks.EndOfFrame(cts.Token), journal, "end");
        rt.RunFrame();
        Assert.Equal(new[] { "end" }, journal);
        // No frame follows: Cancel itself resumes the waiting method, so the line is there when it
        // returns. The end-of-frame wait has already finished and is not affected by the shared
        // token.
        cts.Cancel();
        Assert.Equal(new[] { "end", "delay cancelled" }, journal);
        // A token that is already cancelled ends the wait at its start.
        _ = Record(rt.Tasks.Delay(1f, cts.Token), journal, "after");
        Assert.Equal("after cancelled", journal[^1]);
        // Cancelled waits must leave the pending set too, not stay until their time has passed.
        Assert.Equal(0, rt.Tasks.PendingCount);
    }

    [Fact]
    public void Continuations_run_on_the_calling_thread_inside_the_frame()
    {
        using var rt = TestRuntime.Create();
        int thread = -1;
        bool insideFrame = false, running = false;
        async Task Activity()
        {
            await rt.Tasks.Delay(0.1f);
            thread = Environment.CurrentManagedThreadId;
            insideFrame = running;
        }
        _ = Activity();
        // True only while RunFrame is on the stack, so a continuation that copies it as true ran
        // within the frame.
        running = true;
        rt.RunFrame();
        running = false;
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.True(insideFrame);
    }

    [Fact]
    public void Forget_logs_failures_but_not_cancellation()
    {
        var lines = new List<string>();
        using var rt = TestRuntime.Create(lines);
        async ValueTask Fails()
        {
            await rt.Tasks.NextFrame();
            throw new InvalidOperationException("boom");
        }
        async ValueTask Cancelled(CancellationToken token) => await rt.Tasks.Delay(5f, token);
        using var cts = new CancellationTokenSource();
        Fails().Forget(rt.Log);
        Cancelled(cts.Token).Forget(rt.Log);
        rt.RunFrame();
        cts.Cancel();
        // One line in total: the failure was logged and the cancelled activity, which ended before
        // this check, added none.
        Assert.Single(lines);
        Assert.StartsWith("System.InvalidOperationException: boom", lines[0]);
    }

    /// <summary>
    /// The attribute has this one method built by the engine's own task builder, whose handling of
    /// cancellation the next test measures.
    /// </summary>
    [AsyncMethodBuilder(typeof(FrameTaskBuilder))]
    private static async ValueTask Waits(Runtime rt, CancellationToken token) => await rt.Tasks.Delay(5f, token);

    [Fact]
    public void A_forgotten_activity_that_is_cancelled_throws_only_at_its_own_await()
    {
        using var rt = TestRuntime.Create();
        int thread = Environment.CurrentManagedThreadId, thrown = 0;
        // The first-chance event fires for every throw in the process, even one that is caught, so
        // the count is limited to cancellations on this thread; tests running in parallel would
        // otherwise add theirs.
        void Count(object? sender, System.Runtime.ExceptionServices.FirstChanceExceptionEventArgs e)
        {
            if (e.Exception is OperationCanceledException && Environment.CurrentManagedThreadId == thread) thrown++;
        }
        using var cts = new CancellationTokenSource();
        Waits(rt, cts.Token).Forget(rt.Log);
        rt.RunFrame();
        // Attached only around the cancel, which resumes the activity before it returns, and
        // detached in a finally because the event belongs to the whole process. A rethrow in the
        // observer would count as a second throw.
        AppDomain.CurrentDomain.FirstChanceException += Count;
        try
        {
            cts.Cancel();
        }
        finally
        {
            AppDomain.CurrentDomain.FirstChanceException -= Count;
        }
        // The activity's await ends with the cancellation; the observer that forgot it reads that end quietly.
        Assert.Equal(1, thrown);
    }
}
