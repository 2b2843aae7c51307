using Salvo.Engine;
using Salvo.Engine.Mathematics;

namespace KESTREL;

/// <summary>
/// Everything the shop sells, on shelves: shelf k goes on sale in loop k, so a later loop has new looks to buy.
/// Prices grow with the rewards: a level pays 50 coins at first and 25 more at each level after, and a later loop
/// pays half as much again per loop, so each shelf is priced like its loop's rewards and a player who wins most
/// levels can buy the next item every two or three levels.
/// Body colours stay deep (or near white), so the player still reads against the mid-tone floors and the bright rivals.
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
        // Shelf 2: on sale from loop 2, priced like its rewards (x1.5 the first shelf).
        new("body_teal", ELookKind.BODY, "Teal", 200, new Color(0.05f, 0.3f, 0.33f), Shelf: 2),
        new("hat_cap_blue", ELookKind.HAT, "Blue cap", 300, new Color(0.2f, 0.4f, 0.85f), HatShape.CAP, Shelf: 2),
        new("trail_bubbles", ELookKind.TRAIL, "Bubbles", 450, new Color(0.6f, 0.82f, 1f), Shelf: 2),
        new("body_wine", ELookKind.BODY, "Wine", 600, new Color(0.42f, 0.06f, 0.14f), Shelf: 2),
        new("hat_top_red", ELookKind.HAT, "Red topper", 750, new Color(0.62f, 0.1f, 0.12f), HatShape.TOP_HAT, Shelf: 2),
        new("trail_leaves", ELookKind.TRAIL, "Leaves", 1000, new Color(0.45f, 0.8f, 0.3f), Shelf: 2),
        new("body_slate", ELookKind.BODY, "Slate", 1200, new Color(0.2f, 0.24f, 0.3f), Shelf: 2),
        new("hat_crown_silver", ELookKind.HAT, "Tiara", 1400, new Color(0.8f, 0.82f, 0.86f), HatShape.CROWN, Shelf: 2),
        new("trail_smoke", ELookKind.TRAIL, "Smoke", 1650, new Color(0.62f, 0.62f, 0.68f), Shelf: 2),
        new("body_cocoa", ELookKind.BODY, "Cocoa", 1950, new Color(0.3f, 0.18f, 0.1f), Shelf: 2),
        new("hat_halo_mint", ELookKind.HAT, "Mint halo", 2250, new Color(0.6f, 1f, 0.8f), HatShape.HALO, Shelf: 2),
        // Shelf 3: on sale from loop 3, priced like its rewards (x2 the first shelf).
        new("body_midnight", ELookKind.BODY, "Midnight", 300, new Color(0.06f, 0.07f, 0.24f), Shelf: 3),
        new("hat_cap_green", ELookKind.HAT, "Green cap", 400, new Color(0.2f, 0.6f, 0.3f), HatShape.CAP, Shelf: 3),
        new("trail_petals", ELookKind.TRAIL, "Petals", 600, new Color(1f, 0.6f, 0.75f), Shelf: 3),
        new("body_moss", ELookKind.BODY, "Moss", 800, new Color(0.22f, 0.28f, 0.08f), Shelf: 3),
        new("hat_top_purple", ELookKind.HAT, "Opera hat", 1000, new Color(0.34f, 0.14f, 0.5f), HatShape.TOP_HAT, Shelf: 3),
        new("trail_gold", ELookKind.TRAIL, "Gold dust", 1300, new Color(1f, 0.8f, 0.35f), Shelf: 3),
        new("body_aubergine", ELookKind.BODY, "Aubergine", 1600, new Color(0.25f, 0.08f, 0.25f), Shelf: 3),
        new("hat_crown_ruby", ELookKind.HAT, "Ruby crown", 1900, new Color(0.8f, 0.12f, 0.25f), HatShape.CROWN, Shelf: 3),
        new("trail_ice", ELookKind.TRAIL, "Ice", 2200, new Color(0.75f, 0.95f, 1f), Shelf: 3),
        new("body_rust", ELookKind.BODY, "Rust", 2600, new Color(0.45f, 0.15f, 0.05f), Shelf: 3),
        new("hat_halo_rose", ELookKind.HAT, "Rose halo", 3000, new Color(1f, 0.7f, 0.8f), HatShape.HALO, Shelf: 3),
        // Shelf 4: on sale from loop 4, priced like its rewards (x2.5 the first shelf).
        new("body_pine", ELookKind.BODY, "Pine", 400, new Color(0.04f, 0.22f, 0.16f), Shelf: 4),
        new("hat_cap_gold", ELookKind.HAT, "Gold cap", 500, new Color(0.95f, 0.75f, 0.2f), HatShape.CAP, Shelf: 4),
        new("trail_aurora", ELookKind.TRAIL, "Aurora", 750, new Color(0.4f, 1f, 0.7f), Shelf: 4),
        new("body_ink", ELookKind.BODY, "Ink", 1000, new Color(0.1f, 0.12f, 0.35f), Shelf: 4),
        new("hat_top_white", ELookKind.HAT, "White topper", 1250, new Color(0.92f, 0.92f, 0.95f), HatShape.TOP_HAT, Shelf: 4),
        new("trail_starlight", ELookKind.TRAIL, "Starlight", 1600, new Color(0.95f, 0.95f, 1f), Shelf: 4),
        new("body_garnet", ELookKind.BODY, "Garnet", 2000, new Color(0.35f, 0.04f, 0.08f), Shelf: 4),
        new("hat_crown_jade", ELookKind.HAT, "Jade crown", 2400, new Color(0.2f, 0.7f, 0.5f), HatShape.CROWN, Shelf: 4),
        new("trail_flame", ELookKind.TRAIL, "Flame", 2750, new Color(1f, 0.32f, 0.1f), Shelf: 4),
        new("body_ivory", ELookKind.BODY, "Ivory", 3250, new Color(0.96f, 0.92f, 0.82f), Shelf: 4),
        new("hat_halo_sun", ELookKind.HAT, "Sun halo", 3750, new Color(1f, 0.85f, 0.3f), HatShape.HALO, Shelf: 4),
    ];

    /// <summary>The last shelf: from this loop on everything is on sale.</summary>
    public static readonly int LastShelf = Items.Max(i => i.Shelf);

    /// <summary>The shelves on sale in <paramref name="loop"/>: 1 to the loop, at most <see cref="LastShelf"/>.</summary>
    public static int ShelvesOnSale(int loop) => Math.Clamp(loop, 1, LastShelf);

    /// <summary>True when <paramref name="item"/> is on sale in <paramref name="loop"/>.</summary>
    public static bool OnSale(ShopItem item, int loop) => item.Shelf <= ShelvesOnSale(loop);

    /// <summary>The item with this id, or none (a stored id the catalogue no longer sells).</summary>
    public static ShopItem? Find(string? id)
    {
        if (id is null) return null;
        foreach (var item in Items)
            if (item.Id == id) return item;
        return null;
    }
}
