namespace KESTREL;

/// <summary>Base of every event: a plain object the sender fills and dispatches; nothing keeps it afterwards.</summary>
public class BaseEvent
{
}

/// <summary>A typed event handler; handlers made from the same receiver and method are the same handler.</summary>
public delegate void EventDelegate<in T>(T e) where T : BaseEvent;

/// <summary>The type-erased handler form the bus stores.</summary>
public delegate void EventDelegate(BaseEvent e);
