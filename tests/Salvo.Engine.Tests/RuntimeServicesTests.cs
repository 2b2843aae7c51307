using Salvo.Engine;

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
        public Runtime? Seen;
        protected override void OnUpdate() => Seen = Runtime.Current;
    }

    [Fact]
    public void Services_are_kept_per_runtime_and_per_type()
    {
        using var a = TestRuntime.Create();
        using var b = TestRuntime.Create();
        a.Services.GetOrCreate<Counter>().Value = 3;
        Assert.Null(b.Services.Find<Counter>());
        Assert.Equal(3, a.Services.Find<Counter>()!.Value);
        Assert.Same(a.Services.Find<Counter>(), a.Services.GetOrCreate<Counter>());
        Assert.Null(a.Services.Find<Other>());
        b.Services.GetOrCreate<Counter>().Value = 5;
        Assert.Equal(3, a.Services.Find<Counter>()!.Value);
        a.Services.Set<Counter>(null);
        Assert.Null(a.Services.Find<Counter>());
        Assert.Equal(5, b.Services.Find<Counter>()!.Value);
    }

    [Fact]
    public void A_running_frame_makes_its_runtime_current_and_outside_frames_the_last_one_created_or_stepped_is()
    {
        using var a = TestRuntime.Create();
        var readerA = a.CreateNode("reader").AddComponent(new CurrentReader());
        using var b = TestRuntime.Create();
        var readerB = b.CreateNode("reader").AddComponent(new CurrentReader());
        Assert.Same(b, Runtime.Current);

        a.RunFrame();
        Assert.Same(a, readerA.Seen);
        Assert.Same(a, Runtime.Current);

        b.RunFrame();
        Assert.Same(b, readerB.Seen);
        Assert.Same(b, Runtime.Current);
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
            Inner.RunFrame();
            Seen(Runtime.Current);
        }
    }

    [Fact]
    public void Entering_a_runtime_makes_it_current_until_the_scope_ends_and_a_disposed_one_is_never_current()
    {
        var a = TestRuntime.Create();
        using var b = TestRuntime.Create();
        using (a.Enter())
        {
            Assert.Same(a, Runtime.Current);
            using (b.Enter()) Assert.Same(b, Runtime.Current);
            Assert.Same(a, Runtime.Current);
        }
        Assert.Same(b, Runtime.Current);

        var scope = a.Enter();
        a.Dispose();
        Assert.False(Runtime.HasCurrent);
        scope.Dispose();
        Assert.Same(b, Runtime.Current);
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
        owner.Dispose();
        Assert.Equal(new[] { owner, owner }, seen);
        Assert.Same(other, Runtime.Current);
    }
}
