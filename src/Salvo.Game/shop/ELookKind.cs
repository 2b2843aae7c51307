namespace KESTREL;

/// <summary>What a shop item changes of the player's stickman; one item of each kind can be worn at once.</summary>
public enum ELookKind
{
    BODY = 0,
    HAT = 1,
    TRAIL = 2,
}
