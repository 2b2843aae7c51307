using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Threading.Tasks.Sources;

namespace Salvo.Engine.Tasks;

/// <summary>
/// Async method builder for frame activities (<c>[AsyncMethodBuilder(typeof(FrameTaskBuilder))]</c> on an
/// <c>async ValueTask</c>). An activity that finishes without waiting costs nothing; one that waits keeps its
/// state in a box taken from a per-type pool and handed back when its result is read. The runtime's own pooling
/// builder keeps only a few boxes per type, so hundreds of stickmen each walking or stunned at once would
/// allocate a box per activity; this pool grows to the largest number in flight and then stays there.
/// Activities run on the frame thread only, so no execution context is captured or restored: an await on work
/// outside the engine (<c>Task.Delay</c>, <c>Task.Run</c>) that ends on another thread hands the activity back to
/// its runtime, which resumes it in the task phase of the next frame. The engine's own waits end on the frame
/// thread and resume inline, as before.
/// </summary>
public struct FrameTaskBuilder
{
    [SuppressMessage("Performance", "CA1859", Justification = "the box's type depends on the state machine, which the builder's type does not know")]
    private IFrameTaskBox? box;
    private Exception? syncError;

    public static FrameTaskBuilder Create() => default;

    public ValueTask Task
    {
        get
        {
            if (box is not null) return new ValueTask(box, box.Version);
            return syncError is null ? default : ValueTask.FromException(syncError);
        }
    }

    [SuppressMessage("Performance", "CA1822", Justification = "the compiler calls the builder pattern's members on the instance")]
    public void Start<TStateMachine>(ref TStateMachine stateMachine) where TStateMachine : IAsyncStateMachine =>
        stateMachine.MoveNext();

    [SuppressMessage("Performance", "CA1822", Justification = "the compiler calls the builder pattern's members on the instance")]
    public void SetStateMachine(IAsyncStateMachine stateMachine) { }

    public void SetResult() => box?.SetResult();

    public void SetException(Exception exception)
    {
        if (box is null) syncError = exception;
        else box.SetException(exception);
    }

    public void AwaitOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : INotifyCompletion where TStateMachine : IAsyncStateMachine =>
        awaiter.OnCompleted(BoxOf(ref stateMachine).Suspend());

    public void AwaitUnsafeOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : ICriticalNotifyCompletion where TStateMachine : IAsyncStateMachine =>
        awaiter.UnsafeOnCompleted(BoxOf(ref stateMachine).Suspend());

    private IFrameTaskBox BoxOf<TStateMachine>(ref TStateMachine stateMachine) where TStateMachine : IAsyncStateMachine
    {
        if (box is not null) return box;
        var rented = FrameTaskBox<TStateMachine>.Rent();
        // The builder lives inside the state machine: record the box first, so the copy moved into the box
        // (and the caller reading Task) both see it.
        box = rented;
        rented.StateMachine = stateMachine;
        return rented;
    }
}

internal interface IFrameTaskBox : IValueTaskSource
{
    short Version { get; }

    /// <summary>Notes the thread and runtime the activity waits on; returns the continuation to hand the awaiter.</summary>
    Action Suspend();
    void SetResult();
    void SetException(Exception exception);
}

internal sealed class FrameTaskBox<TStateMachine> : IFrameTaskBox where TStateMachine : IAsyncStateMachine
{
    // Enough for every character of a crowded scene to be in the same activity at once.
    private const int MaxPooled = 4096;
    [ThreadStatic] private static Stack<FrameTaskBox<TStateMachine>>? pool;

    private ManualResetValueTaskSourceCore<bool> core;
    public TStateMachine StateMachine = default!;
    private readonly Action resume, moveNext;
    private Runtime? home;
    private int homeThread;

    private FrameTaskBox()
    {
        resume = Resume;
        moveNext = MoveNext;
        core.RunContinuationsAsynchronously = false;
    }

    public static FrameTaskBox<TStateMachine> Rent() =>
        pool is { Count: > 0 } ? pool.Pop() : new FrameTaskBox<TStateMachine>();

    public short Version => core.Version;

    public Action Suspend()
    {
        home = Runtime.OnThisThread;
        homeThread = Environment.CurrentManagedThreadId;
        return resume;
    }

    // Called by whatever the activity awaited, on the thread it ended on.
    private void Resume()
    {
        if (home is { } runtime && Environment.CurrentManagedThreadId != homeThread)
        {
            runtime.Tasks.Post(moveNext);
            return;
        }
        MoveNext();
    }

    private void MoveNext() => StateMachine.MoveNext();

    public void SetResult() => core.SetResult(true);
    public void SetException(Exception exception) => core.SetException(exception);

    public void GetResult(short token)
    {
        try
        {
            QuietCancellation.GetResult(ref core, token);
        }
        finally
        {
            core.Reset();
            StateMachine = default!;
            home = null;
            pool ??= new Stack<FrameTaskBox<TStateMachine>>();
            if (pool.Count < MaxPooled) pool.Push(this);
        }
    }

    public ValueTaskSourceStatus GetStatus(short token) => core.GetStatus(token);

    public void OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags) =>
        core.OnCompleted(continuation, state, token, ValueTaskSourceOnCompletedFlags.None);
}
