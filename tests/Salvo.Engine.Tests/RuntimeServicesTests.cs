/*
 * Checks what belongs to a single runtime: its services, its thread and its turn as
 * Runtime.Current. Small components note Runtime.Current from inside their update, create or
 * destroy steps, and the tests compare that with the runtime that owns them. Between frames no
 * runtime is current unless one was entered, so tests look at HasCurrent before and after each
 * step that might leave one behind.
 */
using Salvo.Engine;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.Time;

namespace Salvo.Engine.Tests;

public class RuntimeServicesTests
{
    private sealed class Counter
    {
        public int Value;
    }

    private sealed class Other
    {
    }

    /// <summary>Records which runtime is current while its frame step runs.</summary>
    private sealed class CurrentReader : Component
    {
        /// <summary>
        /// Stays null until an update runs, which lets a test prove that a refused frame never
        /// reached the component.
        /// </summary>
        public Runtime? Seen;
        protected override void OnUpdate() => Seen = Runtime.Current;
    }

    [Fact]
    public void Services_are_kept_per_runtime_and_per_type()
    {
        using var a = TestRuntime.Create();
        using var b = TestRuntime.Create();
        a.Services.GetOrCreate<Counter>().Value = 3;
        // Find does not create: b has no counter yet, although a already has one.
        Assert.Null(b.Services.Find<Counter>());
        Assert.Equal(3, a.Services.Find<Counter>()!.Value);
        Assert.Same(a.Services.Find<Counter>(), a.Services.GetOrCreate<Counter>());
        Assert.Null(a.Services.Find<Other>());
        b.Services.GetOrCreate<Counter>().Value = 5;
        Assert.Equal(3, a.Services.Find<Counter>()!.Value);
        // Setting null removes the service from a; b keeps its own counter with 5.
        a.Services.Set<Counter>(null);
        Assert.Null(a.Services.Find<Counter>());
        Assert.Equal(5, b.Services.Find<Counter>()!.Value);
    }

    [Fact]
    public void A_running_frame_makes_its_runtime_current_and_outside_frames_none_is_until_one_is_entered()
    {
        using var a = TestRuntime.Create();
        var readerA = a.CreateNode("reader").AddComponent(new CurrentReader());
        using var b = TestRuntime.Create();
        var readerB = b.CreateNode("reader").AddComponent(new CurrentReader());
        // Neither making a runtime nor stepping one leaves it current: a lookup between frames must not guess.
        Assert.False(Runtime.HasCurrent);

        a.RunFrame();
        Assert.Same(a, readerA.Seen);
        Assert.False(Runtime.HasCurrent);

        b.RunFrame();
        Assert.Same(b, readerB.Seen);
        Assert.False(Runtime.HasCurrent);
        // The name passed in opens the message, so the error tells which lookup failed.
        var failure = Assert.Throws<InvalidOperationException>(() => Runtime.CurrentFor("SomeManager.Instance"));
        Assert.StartsWith("SomeManager.Instance was reached outside every frame with no runtime entered", failure.Message);
    }

    [Fact]
    public void A_frame_run_on_another_thread_than_the_one_that_made_the_runtime_is_refused()
    {
        using var runtime = TestRuntime.Create();
        var reader = runtime.CreateNode("reader").AddComponent(new CurrentReader());
        Exception? failure = null;
        // The exception is caught on the new thread itself, since one left unhandled there would
        // bring down the process instead of failing the test. Join makes sure the result is in
        // before it is read.
        var other = new Thread(() => failure = Record.Exception(() => runtime.RunFrame()));
        other.Start();
        other.Join();
        var refused = Assert.IsType<InvalidOperationException>(failure);
        Assert.Contains("belongs to thread", refused.Message);
        // The refusal comes before any work: no component was updated and the frame count has not
        // moved. The owning thread can therefore still run a normal frame afterwards.
        Assert.Null(reader.Seen);
        Assert.Equal(0, runtime.Clock.FrameCount);
        runtime.RunFrame();
        Assert.Same(runtime, reader.Seen);
    }

    [Fact]
    public void A_frame_run_inside_another_runtimes_frame_hands_the_outer_frame_its_runtime_back()
    {
        using var inner = TestRuntime.Create();
        using var outer = TestRuntime.Create();
        Runtime? afterInnerFrame = null;
        outer.CreateNode("nester").AddComponent(new Nester { Inner = inner, Seen = r => afterInnerFrame = r });
        outer.RunFrame();
        Assert.Same(outer, afterInnerFrame);
    }

    private sealed class Nester : Component
    {
        public required Runtime Inner { get; init; }
        public required Action<Runtime> Seen { get; init; }

        protected override void OnUpdate()
        {
            // Runs a whole frame of the other runtime in the middle of this one's update, then
            // reports which runtime is current once that frame has returned.
            Inner.RunFrame();
            Seen(Runtime.Current);
        }
    }

    [Fact]
    public void Entering_a_runtime_makes_it_current_until_the_scope_ends_and_a_disposed_one_is_never_current()
    {
        // Declared without using because it is disposed by hand below, while one of its scopes is
        // still open.
        var a = TestRuntime.Create();
        using var b = TestRuntime.Create();
        using (a.Enter())
        {
            Assert.Same(a, Runtime.Current);
            // Scopes nest: leaving b's brings a back rather than leaving none current.
            using (b.Enter()) Assert.Same(b, Runtime.Current);
            Assert.Same(a, Runtime.Current);
        }
        Assert.False(Runtime.HasCurrent);

        var scope = a.Enter();
        a.Dispose();
        Assert.False(Runtime.HasCurrent);
        // The scope ends after its runtime is gone. Closing it must neither throw nor make the
        // disposed runtime current again.
        scope.Dispose();
        Assert.False(Runtime.HasCurrent);
    }

    /// <summary>Records which runtime is current in its creation and destruction steps.</summary>
    private sealed class StepReader : Component
    {
        public required List<Runtime> Seen { get; init; }
        protected override void OnCreate() => Seen.Add(Runtime.Current);
        protected override void OnDestroyed() => Seen.Add(Runtime.Current);
    }

    [Fact]
    public void Creation_and_destruction_steps_run_between_frames_see_their_own_runtime()
    {
        var seen = new List<Runtime>();
        var owner = TestRuntime.Create();
        using var other = TestRuntime.Create();
        owner.CreateNode("reader").AddComponent(new StepReader { Seen = seen });
        // No frame is run in this test, so the two entries come from adding the component and from
        // disposing its runtime. Both must name owner, even though other was made later and is
        // still alive.
        owner.Dispose();
        Assert.Equal(new[] { owner, owner }, seen);
        Assert.False(Runtime.HasCurrent);
    }
}
