/// <summary>The stages of a missile.</summary>
public enum EMissileState
{
    /// <summary>Growing in after its floor placed it.</summary>
    NONE = 0,
    READY_FOR_COLLECT = 1,
    /// <summary>Carried in a slot.</summary>
    READY_FOR_FIRE = 2,
    /// <summary>In flight.</summary>
    FIRED_UP = 3,
}
