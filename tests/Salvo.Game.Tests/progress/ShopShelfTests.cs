/*
 * Opens the shop at chosen level counters and checks which shelf is shown, which tabs appear and
 * what can be bought. OpenAt does the shared set-up: it stores counter and record, loads the
 * level, then presses the shop key. Purchases are judged by the exact stored record as well as by
 * the panel. The last test needs no open shop and weighs the catalogue's prices against the
 * rewards of the shipped levels.
 */
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Devices;
using Salvo.Engine.Input;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.UI;
using Salvo.Game.Tests.flow;
using Salvo.Game.Tests.ui;

namespace Salvo.Game.Tests.progress;

/// <summary>The shop's shelves: a later loop puts a new shelf on sale, shown first, with tabs back to the earlier ones.</summary>
public class ShopShelfTests : InterfaceTestBase
{
    private UIShopPanel Shop => Interface.m_shopPanel!;

    private string StoredRecord => Rt.Preferences.GetString(CommonTypes.PLAYER_DATA_KEY);

    /// <summary>The level of <paramref name="counter"/> (three fixture levels a loop) with this record, the shop opened by its key.</summary>
    private void OpenAt(int counter, string record)
    {
        // Counter and record both have to be stored before InitializeLevel, which loads the level
        // they apply to.
        Rt.Preferences.SetInt(CommonTypes.LEVEL_ID_DATA_KEY, counter);
        Rt.Preferences.SetString(CommonTypes.PLAYER_DATA_KEY, record);
        LevelService.InitializeLevel();
        Frames(10);
        WaitForCover();
        Press(ActionButtons.Shop);
        Seconds(0.4f);
        Assert.True(Shop.IsOpen);
    }

    private UIShopPanel.Tile TileOf(string id) => Shop.m_tiles.Single(t => t.Item.Id == id);

    /// <summary>
    /// The shelf follows the loop, counter / 3 + 1, up to the last one: counter 3 gives shelf 2,
    /// and 300 would be loop 101 but stays at shelf 4. With a single shelf on sale no tab is shown,
    /// hence 0 and not 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(2, 1, 0)]
    [InlineData(3, 2, 2)]
    [InlineData(6, 3, 3)]
    [InlineData(300, 4, 4)]
    public void The_newest_shelf_on_sale_is_shown_first_with_a_tab_for_each_shelf_on_sale(int counter, int shownShelf, int tabs)
    {
        OpenAt(counter, "{\"Currency\":0}");
        Assert.Equal(shownShelf, Shop.Shelf);
        // The tile list holds the items of other shelves too. Comparing both ways checks that the
        // shown shelf's tiles are active and the rest are not.
        Assert.All(Shop.m_tiles, t => Assert.Equal(t.Item.Shelf == shownShelf, t.Button.Node.ActiveInHierarchy));
        Assert.Equal(tabs, Shop.m_shelfTabs.Count(t => t.Node.ActiveInHierarchy));
    }

    [Fact]
    public void A_tab_shows_an_earlier_shelf_and_a_later_shelf_is_not_for_sale_yet()
    {
        OpenAt(3, "{\"Currency\":5000}");
        Tap(Shop.m_shelfTabs[0]);
        Assert.Equal(1, Shop.Shelf);
        Assert.True(TileOf("hat_cap").Button.Node.ActiveInHierarchy);
        Assert.False(TileOf("hat_cap_blue").Button.Node.ActiveInHierarchy);
        Tap(TileOf("hat_cap").Button);
        // The cap costs 200, so 5000 becomes 4800, and buying it also puts it on.
        Assert.Equal("{\"Currency\":4800,\"Owned\":[\"hat_cap\"],\"Equipped\":[\"hat_cap\"]}", StoredRecord);
        // Shelf 3 goes on sale in loop 3: asking for it in loop 2 changes nothing, nor does pressing one of its items.
        Shop.ShowShelf(3);
        Assert.Equal(1, Shop.Shelf);
        // Select is called directly because the item's tile is hidden; the refusal must therefore
        // come from the shop itself and not from the tile being out of reach.
        Shop.Select(ShopCatalogue.Find("hat_cap_green")!);
        Assert.Equal("{\"Currency\":4800,\"Owned\":[\"hat_cap\"],\"Equipped\":[\"hat_cap\"]}", StoredRecord);
    }

    [Fact]
    public void Each_shelf_costs_about_what_winning_its_loop_of_the_shipped_catalogue_pays_an_item_every_two_or_three_levels()
    {
        // The shipped levels are loaded here because the three-level fixture says nothing about
        // the real balance of prices and rewards.
        var shipped = ContentLoader.Load(FixtureContent.ShippedFolder, StandardRegistry.Create(), SceneAuthoring.LevelScenes);
        for (int shelf = 1; shelf <= ShopCatalogue.LastShelf; shelf++)
        {
            var items = ShopCatalogue.Items.Where(i => i.Shelf == shelf).ToArray();
            // The shelf number is passed as the loop, since shelf 2 goes on sale in loop 2 and is
            // meant to be paid for by that loop's higher rewards.
            int pays = shipped.Levels.Sum(l => LevelLoop.Reward(l.EndGameBonusCurrency, shelf));
            int costs = items.Sum(i => i.Price);
            // If a loop pays 1000, its shelf must cost between 800 and 1000, so winning every
            // level once is enough to buy all of it.
            Assert.InRange(costs, pays * 0.8, pays);
            // The cast keeps the fraction: 24 levels for 7 items is 3.43 and fails, where
            // whole-number division would give 3 and pass.
            Assert.InRange(shipped.Levels.Length / (double)items.Length, 2.0, 3.0);
            Assert.Contains(items, i => i.Kind == ELookKind.BODY);
            Assert.Contains(items, i => i.Kind == ELookKind.HAT);
            Assert.Contains(items, i => i.Kind == ELookKind.TRAIL);
        }
        // Stored records and ShopCatalogue.Find go by id alone, so two items sharing one could not
        // be told apart.
        Assert.Equal(ShopCatalogue.Items.Count, ShopCatalogue.Items.Select(i => i.Id).Distinct().Count());
    }
}
