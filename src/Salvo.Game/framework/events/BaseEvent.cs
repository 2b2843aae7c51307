namespace KESTREL;

/// <summary>Base of every event: a plain object the sender fills and dispatches; nothing keeps it afterwards.</summary>
public class BaseEvent
{
}

/// <summary>A typed event handler; handlers made from the same receiver and method are the same handler.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1711", Justification = "the handler types are named so across the game")]
public delegate void EventDelegate<in T>(T e) where T : BaseEvent;

/// <summary>The type-erased handler form the bus stores.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1711", Justification = "the handler types are named so across the game")]
public delegate void EventDelegate(BaseEvent e);
