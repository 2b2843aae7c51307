/// <summary>What the bot is steering for this frame.</summary>
public enum GoalKind
{
    /// <summary>Nothing: the joystick is let go.</summary>
    None,
    /// <summary>A free missile to collect.</summary>
    Missile,
    /// <summary>An opponent to get in range of, or to face once in range.</summary>
    Opponent,
    /// <summary>A portal that leads to the floor of the opponent.</summary>
    Portal,
    /// <summary>Out of the portal it stands in, so that the portal can be used again or left behind.</summary>
    StepOff,
    /// <summary>A far corner of its floor, after a stall.</summary>
    Detour,
}
