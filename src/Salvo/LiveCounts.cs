using KESTREL;
using Salvo.Engine;

namespace Salvo;

/// <summary>
/// What the engine holds alive at one moment: nodes in the loaded scenes (survivors included), handlers on the
/// runtime's event bus, running tweens and waiting tasks. Taken when a level has just gone live, these stay
/// level with the level whatever came before, so a growth over a long run is a leak.
/// </summary>
public readonly record struct LiveCounts(int Nodes, int Listeners, int Tweens, int Tasks)
{
    public static LiveCounts Take(Runtime runtime) => new(
        runtime.Scenes.LiveNodeCount(),
        EventBus.Of(runtime).ListenerCount(),
        runtime.Tweens.ActiveCount,
        runtime.Tasks.PendingCount);
}
