using Salvo.Engine;
using Salvo.Engine.Backend;
using Salvo.Engine.Devices;

namespace Salvo.Game.Tests;

/// <summary>A fresh runtime on a fixed step (with its own, empty event bus and managers) and a journal of log lines for each test.</summary>
public abstract class GameTestBase : IDisposable
{
    public const float Dt = 1f / 60f;

    protected readonly List<string> LogLines = new();
    protected readonly Runtime Rt;

    // Entered for the whole test: the static facades reach this runtime between frames as well as inside them.
    private readonly RuntimeScope scope;

    protected GameTestBase()
    {
        var log = new Log(null);
        log.LineWritten += (_, line) => LogLines.Add(line);
        Rt = new Runtime(new HeadlessBackend(Dt), log, new SeededRandom(1), new Preferences());
        scope = Rt.Enter();
    }

    protected void Frames(int count) => Rt.RunFrames(count, Dt);

    public virtual void Dispose()
    {
        Rt.Dispose();
        scope.Dispose();
        GC.SuppressFinalize(this);
    }
}
