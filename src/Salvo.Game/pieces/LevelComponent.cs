using KESTREL;

/// <summary>The root of a level layout: lists its floors in authoring order.</summary>
public class LevelComponent : BaseComponent
{
    public FloorComponent[] floors = Array.Empty<FloorComponent>();

    /// <summary>The floors themselves, not a copy.</summary>
    public FloorComponent[] GetFloors() => floors;
}
