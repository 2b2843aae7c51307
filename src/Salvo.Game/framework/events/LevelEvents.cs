namespace KESTREL;

/// <summary>A level was won; the counter has been advanced and stored. Id is the finished level's number.</summary>
public class LevelDoneEvent : BaseEvent
{
    public int Id;
    public int Score;
}

/// <summary>A level is retried. Id is its number (counter + 1).</summary>
public class LevelFailedEvent : BaseEvent
{
    public int Id;
    public int Score;
}

/// <summary>A level's scene load is about to start. Id is counter + 1.</summary>
public class LevelStartEvent : BaseEvent
{
    public int Id;
}
