using Salvo.Engine;

namespace KESTREL;

/// <summary>
/// Everything the shop sells. Prices grow with the rewards: a level pays 50 coins at first and 25 more at each
/// level after, so a player who wins most levels can buy the next item every two or three levels.
/// Body colours stay deep, so the player still reads against the mid-tone floors and the bright rivals.
/// </summary>
public static class ShopCatalogue
{
    public static readonly IReadOnlyList<ShopItem> Items =
    [
        new("body_navy", ELookKind.BODY, "Navy", 150, new Color(0.12f, 0.18f, 0.46f)),
        new("hat_cap", ELookKind.HAT, "Cap", 200, new Color(0.86f, 0.2f, 0.22f), HatShape.CAP),
        new("trail_sparks", ELookKind.TRAIL, "Sparks", 300, new Color(1f, 0.85f, 0.3f)),
        new("body_plum", ELookKind.BODY, "Plum", 400, new Color(0.38f, 0.12f, 0.4f)),
        new("hat_top", ELookKind.HAT, "Top hat", 500, new Color(0.1f, 0.1f, 0.12f), HatShape.TOP_HAT),
        new("trail_frost", ELookKind.TRAIL, "Frost", 650, new Color(0.55f, 0.9f, 1f)),
        new("body_forest", ELookKind.BODY, "Forest", 800, new Color(0.08f, 0.32f, 0.2f)),
        new("hat_crown", ELookKind.HAT, "Crown", 950, new Color(1f, 0.78f, 0.2f), HatShape.CROWN),
        new("trail_ember", ELookKind.TRAIL, "Ember", 1100, new Color(1f, 0.45f, 0.15f)),
        new("body_snow", ELookKind.BODY, "Snow", 1300, new Color(0.93f, 0.94f, 0.97f)),
        new("hat_halo", ELookKind.HAT, "Halo", 1500, new Color(1f, 0.92f, 0.55f), HatShape.HALO),
    ];

    /// <summary>The item with this id, or none (a stored id the catalogue no longer sells).</summary>
    public static ShopItem? Find(string? id)
    {
        if (id is null) return null;
        foreach (var item in Items)
            if (item.Id == id) return item;
        return null;
    }
}
