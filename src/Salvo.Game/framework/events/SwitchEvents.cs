namespace KESTREL;

/// <summary>The sound switch changed (true: sound on).</summary>
public class SoundStateChangedEvent : BaseEvent
{
    public bool State;
}

/// <summary>The vibration switch changed (true: vibration on).</summary>
public class VibrationStateChanged : BaseEvent
{
    public bool State;
}

/// <summary>The reminders switch changed (true: the reminder is scheduled).</summary>
public class ReminderStateChangedEvent : BaseEvent
{
    public bool State;
}
