using System.Threading.Tasks.Sources;
using Salvo.Engine.Time;

namespace Salvo.Engine.Tasks;

/// <summary>
/// Frame-driven awaitables. Delays in scaled and real seconds and next-frame yields resume in the
/// task phase (after the frame step); end-of-frame waits resume after drawing. Continuations always run
/// inline on the main thread inside their phase, never on the thread pool or through a synchronization
/// context (awaits on work outside the engine come back through the runtime's frame context instead).
/// A cancelled wait ends at once, inside the call that cancelled it, with an
/// <see cref="OperationCanceledException"/>. Waits are pooled, so awaiting allocates nothing once warm.
/// </summary>
public sealed class FrameScheduler
{
    private readonly Clock clock;
    private List<Entry> updateWaits = new();
    private List<Entry> updateProcessing = new();
    private List<Entry> endOfFrameWaits = new();
    private List<Entry> endOfFrameProcessing = new();
    private readonly Stack<FrameWait> pool = new();
    // Activities that resumed on another thread, waiting to go on on the frame thread.
    private readonly object postedGate = new();
    private List<Action> posted = new();
    private List<Action> postedRunning = new();
    // Read without the lock, so a frame with nothing posted takes no lock.
    private int postedCount;

    internal FrameScheduler(Clock clock) => this.clock = clock;

    /// <summary>The thread the frames run on: the one that made the runtime until a frame runs, then the last frame's.</summary>
    internal int FrameThread { get; set; } = Environment.CurrentManagedThreadId;

    /// <summary>Waits that have not resumed yet.</summary>
    public int PendingCount
    {
        get
        {
            int n = 0;
            foreach (var e in updateWaits) if (e.IsCurrent) n++;
            foreach (var e in endOfFrameWaits) if (e.IsCurrent) n++;
            return n;
        }
    }

    /// <summary>Resumes in the task phase of the first frame whose scaled time has passed the delay.</summary>
    public ValueTask Delay(float seconds, CancellationToken cancellation = default) =>
        Schedule(WaitKind.Scaled, clock.Time + Math.Max(0f, seconds), cancellation);

    /// <summary>Resumes in the task phase once <paramref name="seconds"/> of real time have passed, whatever the time scale.</summary>
    public ValueTask DelayRealtime(float seconds, CancellationToken cancellation = default) =>
        Schedule(WaitKind.Realtime, clock.RealTime + Math.Max(0f, seconds), cancellation);

    /// <summary>Resumes in the task phase of the next frame.</summary>
    public ValueTask NextFrame(CancellationToken cancellation = default) =>
        Schedule(WaitKind.NextFrame, clock.FrameCount + 1, cancellation);

    /// <summary>Resumes after this frame has been drawn (the end-of-frame phase).</summary>
    public ValueTask EndOfFrame(CancellationToken cancellation = default) =>
        Schedule(WaitKind.EndOfFrame, 0, cancellation);

    private ValueTask Schedule(WaitKind kind, double due, CancellationToken cancellation)
    {
        if (Environment.CurrentManagedThreadId != FrameThread)
            throw new InvalidOperationException(
                $"a frame wait was asked for on thread {Environment.CurrentManagedThreadId}, not on the frame thread {FrameThread}: an activity that awaits " +
                "work outside the engine (Task.Delay, Task.Run) resumes on the thread that work ends on unless it is built with " +
                "[AsyncMethodBuilder(typeof(FrameTaskBuilder))], which brings it back to the frame thread");
        if (cancellation.IsCancellationRequested) return ValueTask.FromCanceled(cancellation);
        var wait = pool.Count > 0 ? pool.Pop() : new FrameWait(this);
        wait.Arm(kind, due, cancellation);
        var list = kind == WaitKind.EndOfFrame ? endOfFrameWaits : updateWaits;
        list.Add(new Entry(wait, wait.Version));
        return new ValueTask(wait, wait.Version);
    }

    internal void Return(FrameWait wait) => pool.Push(wait);

    /// <summary>
    /// Phase 7: resumes the delays and yields that are due, in the order they were made, then the activities that
    /// came back from another thread since the last pass.
    /// </summary>
    internal void RunUpdate()
    {
        Run(ref updateWaits, ref updateProcessing);
        RunPosted();
    }

    /// <summary>Hands an activity's next step to the frame thread; safe from any thread.</summary>
    internal void Post(Action step)
    {
        lock (postedGate)
        {
            posted.Add(step);
            Volatile.Write(ref postedCount, posted.Count);
        }
    }

    private void RunPosted()
    {
        if (Volatile.Read(ref postedCount) == 0) return;
        lock (postedGate)
        {
            (posted, postedRunning) = (postedRunning, posted);
            Volatile.Write(ref postedCount, 0);
        }
        // An activity's step keeps its own failures (they end its task), so one cannot stop the others.
        try
        {
            foreach (var step in postedRunning) step();
        }
        finally
        {
            postedRunning.Clear();
        }
    }

    /// <summary>Phase 11: resumes every end-of-frame wait made before this phase began.</summary>
    internal void RunEndOfFrame() => Run(ref endOfFrameWaits, ref endOfFrameProcessing);

    private void Run(ref List<Entry> waits, ref List<Entry> processing)
    {
        if (waits.Count == 0) return;
        // Waits made by the continuations go to the fresh list and resume no earlier than the next pass.
        (waits, processing) = (processing, waits);
        var pending = waits;
        try
        {
            for (int i = 0; i < processing.Count; i++)
            {
                var entry = processing[i];
                if (!entry.IsCurrent) continue;
                if (IsDue(entry.Wait))
                {
                    entry.Wait.Complete(null);
                }
                else
                {
                    pending.Add(entry);
                }
            }
        }
        finally
        {
            processing.Clear();
        }
    }

    private bool IsDue(FrameWait wait) => wait.Kind switch
    {
        WaitKind.Scaled => clock.Time >= wait.Due,
        WaitKind.Realtime => clock.RealTime >= wait.Due,
        WaitKind.NextFrame => clock.FrameCount >= wait.Due,
        _ => true,
    };

    internal enum WaitKind { Scaled, Realtime, NextFrame, EndOfFrame }

    private readonly record struct Entry(FrameWait Wait, short Version)
    {
        public bool IsCurrent => Wait.Version == Version && !Wait.IsCompleted;
    }

    internal sealed class FrameWait : IValueTaskSource
    {
        private readonly FrameScheduler owner;
        private ManualResetValueTaskSourceCore<bool> core;
        private CancellationTokenRegistration registration;
        private CancellationToken token;

        public FrameWait(FrameScheduler owner)
        {
            this.owner = owner;
            core.RunContinuationsAsynchronously = false;
        }

        public WaitKind Kind { get; private set; }
        public double Due { get; private set; }
        public short Version => core.Version;
        public bool IsCompleted { get; private set; }

        public void Arm(WaitKind kind, double due, CancellationToken cancellation)
        {
            Kind = kind;
            Due = due;
            IsCompleted = false;
            token = cancellation;
            if (cancellation.CanBeCanceled)
                registration = cancellation.UnsafeRegister(static s => ((FrameWait)s!).Cancel(), this);
        }

        private void Cancel()
        {
            if (IsCompleted) return;
            Complete(new OperationCanceledException(token));
        }

        public void Complete(Exception? error)
        {
            IsCompleted = true;
            registration.Unregister();
            registration = default;
            token = default;
            if (error is null) core.SetResult(true);
            else core.SetException(error);
        }

        public void GetResult(short version)
        {
            try
            {
                QuietCancellation.GetResult(ref core, version);
            }
            finally
            {
                core.Reset();
                owner.Return(this);
            }
        }

        public ValueTaskSourceStatus GetStatus(short version) => core.GetStatus(version);

        public void OnCompleted(Action<object?> continuation, object? state, short version, ValueTaskSourceOnCompletedFlags flags) =>
            // Never capture a context: continuations run inline in the phase that completes the wait.
            core.OnCompleted(continuation, state, version, ValueTaskSourceOnCompletedFlags.None);
    }
}
