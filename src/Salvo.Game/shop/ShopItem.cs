using Salvo.Engine;
using Salvo.Engine.Mathematics;

namespace KESTREL;

/// <summary>
/// One look the shop sells: its kind, its name on the shop's tile, its price in coins, its colour (and a hat's
/// shape), and the loop from which its shelf is on sale.
/// </summary>
public sealed record ShopItem(string Id, ELookKind Kind, string Name, int Price, Color Color, HatShape Hat = HatShape.NONE, int Shelf = 1);
