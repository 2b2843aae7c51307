using Salvo.Engine;

namespace KESTREL;

/// <summary>
/// The game's event bus, as the game calls it: every call goes to the <see cref="EventBus"/> of the runtime
/// that is running (<see cref="Runtime.Current"/>), so runtimes side by side never hear each other's events.
/// Outside a frame that is the runtime most recently created or entered on the thread; with none, every call
/// fails with <see cref="InvalidOperationException"/> rather than keeping handlers no runtime will ever reach.
/// </summary>
public static class EventService
{
    private static EventBus Bus => EventBus.Of(Runtime.CurrentFor(nameof(EventService)));

    /// <inheritdoc cref="EventBus.AddListener{T}(EventDelegate{T})"/>
    public static void AddListener<T>(EventDelegate<T> eventDelegate) where T : BaseEvent => Bus.AddListener(eventDelegate);

    /// <inheritdoc cref="EventBus.AddListener{T}(EventDelegate{T}, CancellationToken)"/>
    public static void AddListener<T>(EventDelegate<T> eventDelegate, CancellationToken lifetime) where T : BaseEvent => Bus.AddListener(eventDelegate, lifetime);

    /// <inheritdoc cref="EventBus.RemoveListener{T}"/>
    public static void RemoveListener<T>(EventDelegate<T> eventDelegate) where T : BaseEvent => Bus.RemoveListener(eventDelegate);

    /// <inheritdoc cref="EventBus.DispatchEvent"/>
    public static void DispatchEvent(BaseEvent baseEvent) => Bus.DispatchEvent(baseEvent);

    /// <inheritdoc cref="EventBus.RemoveAllListener"/>
    public static void RemoveAllListener() => Bus.RemoveAllListener();

    /// <inheritdoc cref="EventBus.ListenerCount{T}"/>
    public static int ListenerCount<T>() where T : BaseEvent => Bus.ListenerCount<T>();
}
