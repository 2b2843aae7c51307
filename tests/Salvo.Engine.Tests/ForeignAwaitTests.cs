/*
 * Checks where an async activity continues after awaiting work that the engine does not run. An
 * Awaiter component starts the activity in OnStart, either through FrameTaskBuilder or as a plain
 * Task, notes the thread and frame phase it came back in, and then asks for another frame.
 * RunUntilBack drives frames until that last wait ends or an error is logged. The first kind must
 * come back on the frame thread; the second must be refused with an error that names the builder.
 */
using System.Runtime.CompilerServices;
using Salvo.Engine;
using Salvo.Engine.Devices;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.Tasks;
using Salvo.Engine.Time;
using Salvo.Engine.Tweens;

namespace Salvo.Engine.Tests;

public class ForeignAwaitTests
{
    public enum Foreign { Delay, Run, Yield }

    public enum Builder { FrameTask, PlainTask }

    /// <summary>Awaits work outside the engine from its start step and notes where it came back.</summary>
    private sealed class Awaiter : Component
    {
        public required Foreign Foreign { get; init; }
        public required Builder Builder { get; init; }
        public int ResumedThread;
        public bool ResumedUnderRuntime, ResumedInTaskPhase, WaitedAfterwards;
        /// <summary>
        /// Both start at -1, which no frame count equals, so a step that has not run yet is never
        /// taken for one that ran this frame.
        /// </summary>
        private long updatedFrame = -1, lateFrame = -1;

        protected override void OnStart()
        {
            // The activity is not awaited, so a failure in it shows only as a line in the log,
            // which the tests collect as errors.
            if (Builder == Builder.FrameTask) InFrameTask().Forget(World.Log);
            else InPlainTask().Forget(World.Log);
        }

        protected override void OnUpdate() => updatedFrame = World.Clock.FrameCount;

        protected override void OnLateUpdate() => lateFrame = World.Clock.FrameCount;

        /// <summary>
        /// The attribute swaps the builder for this method alone; its body matches InPlainTask, so
        /// any difference in outcome comes from the builder.
        /// </summary>
        [AsyncMethodBuilder(typeof(FrameTaskBuilder))]
        private async ValueTask InFrameTask()
        {
            await AwaitForeign();
            await After();
        }

        private async Task InPlainTask()
        {
            await AwaitForeign();
            await After();
        }

        private Task AwaitForeign() => Foreign switch
        {
            Foreign.Delay => Task.Delay(5),
            Foreign.Run => Task.Run(() => Thread.Sleep(5)),
            _ => YieldOnce(),
        };

        /// <summary>
        /// Task.Yield returns an awaitable that is not a Task; the wrapper lets all three kinds
        /// share one return type. With no synchronization context, it continues on a thread-pool
        /// thread.
        /// </summary>
        private static async Task YieldOnce() => await Task.Yield();

        /// <summary>
        /// Runs synchronously up to its first await, so the notes describe the thread and phase in
        /// which the caller was resumed.
        /// </summary>
        private async Task After()
        {
            ResumedThread = Environment.CurrentManagedThreadId;
            ResumedUnderRuntime = Runtime.HasCurrent && Runtime.Current == Runtime;
            long frame = World.Clock.FrameCount;
            // True only between the two steps: OnUpdate has already run in this frame and
            // OnLateUpdate has not, which is where the task phase lies.
            ResumedInTaskPhase = updatedFrame == frame && lateFrame != frame;
            // On a foreign thread this call fails, so WaitedAfterwards stays false and the error
            // reaches the log through Forget.
            await World.Tasks.NextFrame(DestroyToken);
            WaitedAfterwards = true;
        }
    }

    private static Awaiter RunUntilBack(Runtime rt, Foreign foreign, Builder builder, List<string> errors)
    {
        var awaiter = rt.CreateNode("awaiter").AddComponent(new Awaiter { Foreign = foreign, Builder = builder });
        // The limit only stops a lost activity from hanging the run. Reaching it raises nothing
        // here, so callers must check WaitedAfterwards or the errors themselves.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!awaiter.WaitedAfterwards && errors.Count == 0 && DateTime.UtcNow < deadline)
        {
            rt.RunFrame();
            Thread.Sleep(1);
        }
        return awaiter;
    }

    [Theory]
    [InlineData(Foreign.Delay)]
    [InlineData(Foreign.Run)]
    [InlineData(Foreign.Yield)]
    public void A_frame_activity_awaiting_work_outside_the_engine_resumes_on_the_frame_thread_in_the_task_phase(Foreign foreign)
    {
        var errors = new List<string>();
        using var rt = TestRuntime.Create(errors);
        var awaiter = RunUntilBack(rt, foreign, Builder.FrameTask, errors);

        Assert.True(awaiter.WaitedAfterwards, "the activity never came back");
        // The test thread calls RunFrame itself, so it is the frame thread.
        Assert.Equal(Environment.CurrentManagedThreadId, awaiter.ResumedThread);
        Assert.True(awaiter.ResumedUnderRuntime);
        Assert.True(awaiter.ResumedInTaskPhase);
        Assert.Empty(errors);
    }

    [Theory]
    [InlineData(Foreign.Delay)]
    [InlineData(Foreign.Run)]
    [InlineData(Foreign.Yield)]
    public void A_plain_task_that_comes_back_on_another_thread_is_refused_its_next_frame_wait_with_the_cure_named(Foreign foreign)
    {
        var errors = new List<string>();
        using var rt = TestRuntime.Create(errors);
        var awaiter = RunUntilBack(rt, foreign, Builder.PlainTask, errors);

        Assert.False(awaiter.WaitedAfterwards);
        var error = Assert.Single(errors);
        Assert.Contains("not on the frame thread", error);
        Assert.Contains(nameof(FrameTaskBuilder), error);
        // The refused wait must not stay queued, or it would be left pending with nobody to
        // complete it.
        Assert.Equal(0, rt.Tasks.PendingCount);
    }
}
