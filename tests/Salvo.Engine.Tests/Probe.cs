/*
 * Supplies the components and the runtime that engine tests share. Probe appends a labelled line
 * for each lifecycle step, so that a test can compare the order of calls across components, and
 * Idle counts its creations. TestRuntime.Create builds a headless runtime with a fixed time step
 * and a fixed seed, so that runs repeat.
 */
using Salvo.Engine;
using Salvo.Engine.Backend;
using Salvo.Engine.Devices;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.Tweens;
using Salvo.Engine.UI;

namespace Salvo.Engine.Tests;

/// <summary>A component that writes each of its steps into a shared journal.</summary>
internal sealed class Probe : Component
{
    public required List<string> Journal { get; init; }
    public string Label { get; init; } = "probe";
    public int Order { get; init; }
    public Action? OnUpdateDo { get; init; }
    public override int ExecutionOrder => Order;

    protected override void OnCreate() => Journal.Add($"{Label}.create");
    protected override void OnStart() => Journal.Add($"{Label}.start");
    protected override void OnUpdate()
    {
        Journal.Add($"{Label}.update");
        // Runs after the update line is written, so whatever the action journals comes behind it.
        OnUpdateDo?.Invoke();
    }
    protected override void OnLateUpdate() => Journal.Add($"{Label}.late");
    protected override void OnDestroyed() => Journal.Add($"{Label}.destroy");
}

/// <summary>A component with creation and destruction steps only; it must stay off the frame lists.</summary>
internal sealed class Idle : Component
{
    public int Created;
    protected override void OnCreate() => Created++;
}

internal static class TestRuntime
{
    public const float Dt = 0.1f;

    public static Runtime Create(List<string>? logLines = null)
    {
        var log = new Log(null);
        // Subscribed before the runtime is built, so lines logged during its construction are
        // caught too.
        if (logLines is not null) log.LineWritten += (_, line) => logLines.Add(line);
        return new Runtime(new HeadlessBackend(Dt), log, new SeededRandom(1));
    }
}
