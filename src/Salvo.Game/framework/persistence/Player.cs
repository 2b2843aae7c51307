namespace KESTREL;

/// <summary>The player's profile: the currency balance, stored as {"Currency":N}.</summary>
public class Player : BaseModel
{
    public int Currency;

    public override string GetDataKey => CommonTypes.PLAYER_DATA_KEY;
}
