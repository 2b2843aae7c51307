/// <summary>What a pick-up gives.</summary>
public enum EUpgradeType
{
    NONE = 0,
    HEALTH = 1,
    SHIELD = 2,
    SNIPER = 3,
}
