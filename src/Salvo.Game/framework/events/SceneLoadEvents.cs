namespace KESTREL;

/// <summary>A level scene load completed.</summary>
public class LoadLevelEvent : BaseEvent
{
    public string Name = "";
}

/// <summary>A poll of an unfinished level scene load.</summary>
public class LoadLevelProgressEvent : BaseEvent
{
    public string Name = "";
    public float Progress;
}

/// <summary>A level scene unload completed.</summary>
public class UnLoadLevelEvent : BaseEvent
{
    public string Name = "";
}

/// <summary>A poll of an unfinished level scene unload.</summary>
public class UnLoadLevelProgressEvent : BaseEvent
{
    public string Name = "";
    public float Progress;
}
