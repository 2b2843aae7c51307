using System.Text.Json.Serialization;

namespace KESTREL;

/// <summary>
/// The player's profile: the currency balance, and the shop's looks owned and worn, stored as
/// {"Currency":N,"Owned":[...],"Equipped":[...]}. A purchase changes the balance and the items in one record,
/// so one save stores both. A record from before the shop has no item fields and is written back as it was read
/// until something is bought.
/// </summary>
public class Player : BaseModel
{
    public int Currency;

    /// <summary>Ids of the shop items bought.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public List<string>? Owned;

    /// <summary>Ids of the items worn, at most one of each kind.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public List<string>? Equipped;

    public override string GetDataKey => CommonTypes.PLAYER_DATA_KEY;

    public bool Owns(string id) => Owned?.Contains(id) ?? false;

    /// <summary>The worn item of a kind that the catalogue sells and the player owns; none for the plain look.</summary>
    public ShopItem? EquippedOf(ELookKind kind)
    {
        if (Equipped is null) return null;
        foreach (var id in Equipped)
            if (ShopCatalogue.Find(id) is { } item && item.Kind == kind && Owns(id)) return item;
        return null;
    }
}
