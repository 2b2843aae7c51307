using Salvo.Engine;

namespace KESTREL;

/// <summary>One look the shop sells: its kind, its name on the shop's tile, its price in coins and its colour (and a hat's shape).</summary>
public sealed record ShopItem(string Id, ELookKind Kind, string Name, int Price, Color Color, HatShape Hat = HatShape.NONE);
