namespace KESTREL;

/// <summary>A missile was launched: it has just reached FIRED_UP.</summary>
public class MissileLaunchedEvent : BaseEvent
{
    public MissileComponent Missile = null!;
}

/// <summary>A missile struck a living stickman (the damage has been applied).</summary>
public class MissileStruckEvent : BaseEvent
{
    public MissileComponent Missile = null!;
    public StickmanComponent Stickman = null!;
}
