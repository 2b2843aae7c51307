using Salvo.Engine;
using Salvo.Engine.SceneGraph;

namespace KESTREL;

/// <summary>
/// A synchronous, typed event bus; each runtime has its own (<see cref="Of"/>), reached by the game through
/// <see cref="EventService"/>. Delivery is by the event's exact class, in registration order, before <see cref="DispatchEvent"/> returns. Handler lists are replaced, never edited in place, so
/// a dispatch runs the list as it was when it began. A failing handler stops the dispatch and the failure
/// reaches the dispatcher. A handler that is a component's method is unregistered when that component is
/// destroyed (its destroy token ends the subscription), so a destruction step need not pair each registration
/// with a removal; an explicit removal still works, before or after.
/// </summary>
public sealed class EventBus
{
    /// <summary>The bus of <paramref name="runtime"/>, made with the first use.</summary>
    public static EventBus Of(Runtime runtime) => runtime.Services.GetOrCreate<EventBus>();

    // Per event class, the wrappers of its handlers in registration order.
    private readonly Dictionary<Type, EventDelegate[]> delegates = new();

    // Per registered handler, the wrapper that sits in its class's list and the end of its lifetime.
    private readonly Dictionary<Delegate, Subscription> delegateLookup = new();

    private readonly record struct Subscription(EventDelegate Wrapper, CancellationTokenRegistration Ending);

    /// <summary>
    /// Registers a handler for event class T; a handler already registered stays at its first position. A
    /// component's method stays registered until that component is destroyed.
    /// </summary>
    public void AddListener<T>(EventDelegate<T> eventDelegate) where T : BaseEvent =>
        AddListener(eventDelegate, eventDelegate.Target is Component owner ? owner.DestroyToken : default);

    /// <summary>Registers a handler for event class T until <paramref name="lifetime"/> is cancelled; an ended lifetime registers nothing.</summary>
    public void AddListener<T>(EventDelegate<T> eventDelegate, CancellationToken lifetime) where T : BaseEvent
    {
        if (delegateLookup.ContainsKey(eventDelegate) || lifetime.IsCancellationRequested) return;
        EventDelegate internalDelegate = e => eventDelegate((T)e);
        var ending = lifetime.CanBeCanceled ? lifetime.Register(() => RemoveListener(eventDelegate)) : default;
        delegateLookup[eventDelegate] = new Subscription(internalDelegate, ending);
        if (delegates.TryGetValue(typeof(T), out var list))
        {
            var longer = new EventDelegate[list.Length + 1];
            list.CopyTo(longer, 0);
            longer[^1] = internalDelegate;
            delegates[typeof(T)] = longer;
        }
        else
        {
            delegates[typeof(T)] = new[] { internalDelegate };
        }
    }

    /// <summary>Unregisters a handler; one that is not registered changes nothing.</summary>
    public void RemoveListener<T>(EventDelegate<T> eventDelegate) where T : BaseEvent
    {
        if (!delegateLookup.TryGetValue(eventDelegate, out var subscription)) return;
        var internalDelegate = subscription.Wrapper;
        subscription.Ending.Unregister();
        if (delegates.TryGetValue(typeof(T), out var list))
        {
            int index = Array.LastIndexOf(list, internalDelegate);
            if (index >= 0)
            {
                if (list.Length == 1)
                {
                    delegates.Remove(typeof(T));
                }
                else
                {
                    var shorter = new EventDelegate[list.Length - 1];
                    Array.Copy(list, 0, shorter, 0, index);
                    Array.Copy(list, index + 1, shorter, index, list.Length - index - 1);
                    delegates[typeof(T)] = shorter;
                }
            }
        }
        delegateLookup.Remove(eventDelegate);
    }

    /// <summary>Delivers <paramref name="baseEvent"/> now to every handler of its exact class; none: dropped.</summary>
    public void DispatchEvent(BaseEvent baseEvent)
    {
        if (!delegates.TryGetValue(baseEvent.GetType(), out var list)) return;
        foreach (var internalDelegate in list) internalDelegate(baseEvent);
    }

    /// <summary>Forgets every registration.</summary>
    public void RemoveAllListener()
    {
        foreach (var subscription in delegateLookup.Values) subscription.Ending.Unregister();
        delegates.Clear();
        delegateLookup.Clear();
    }

    /// <summary>How many handlers are registered, for every event class together.</summary>
    public int ListenerCount() => delegateLookup.Count;

    /// <summary>How many handlers are registered for T.</summary>
    public int ListenerCount<T>() where T : BaseEvent =>
        delegates.TryGetValue(typeof(T), out var list) ? list.Length : 0;
}
