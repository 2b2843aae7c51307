/*
 * Drives the menu's shop as a player would, by key, button and tap, and checks the outcome in the
 * stored record, the panel and the figure's PlayerLook. Most tests call StartWith to store a
 * record and reload the level, then OpenByKey, then tap a tile. Records are compared as exact JSON
 * text, so a changed field order or an extra empty field fails as surely as a wrong balance. The
 * closing tests cover how the shop opens and shuts, and that it stays shut during play.
 */
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Devices;
using Salvo.Engine.Input;
using Salvo.Engine.Mathematics;
using Salvo.Engine.Rendering;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.Tweens;
using Salvo.Engine.UI;
using Salvo.Game.Tests.ui;

namespace Salvo.Game.Tests.progress;

/// <summary>The shop at the menu: buying with and without the coins, wearing what was bought, and a record from before the shop.</summary>
public class ShopTests : InterfaceTestBase
{
    private UIShopPanel Shop => Interface.m_shopPanel!;

    private string StoredRecord => Rt.Preferences.GetString(CommonTypes.PLAYER_DATA_KEY);

    private static ShopItem Item(string id) => ShopCatalogue.Find(id)!;

    /// <summary>The first level again, with this player record stored before it loads.</summary>
    private void StartWith(string record)
    {
        // The record has to be in place before the level loads, as the player's look and balance
        // are taken from it.
        Rt.Preferences.SetString(CommonTypes.PLAYER_DATA_KEY, record);
        LevelService.InitializeLevel();
        Frames(10);
        WaitForCover();
    }

    private void OpenByKey()
    {
        Press(ActionButtons.Shop);
        Seconds(0.4f);
        Assert.True(Shop.IsOpen);
    }

    [Fact]
    public void Enough_coins_buy_the_item_and_wear_it()
    {
        StartWith("{\"Currency\":500}");
        OpenByKey();
        Tap(Shop.m_tiles.Single(t => t.Item.Id == "hat_cap").Button);
        // 500 less the cap's 200 leaves 300. The item is listed as owned and as equipped, from the
        // one tap.
        Assert.Equal("{\"Currency\":300,\"Owned\":[\"hat_cap\"],\"Equipped\":[\"hat_cap\"]}", StoredRecord);
        Assert.Equal("300", Interface.m_currencyText!.Text);
        Assert.Equal("Worn", Shop.m_tiles.Single(t => t.Item.Id == "hat_cap").State.Text);
        // The look must hold the catalogue's own item object, not merely an equal one.
        Assert.Same(Item("hat_cap"), Game.GetPlayerComponent().Node.GetComponent<PlayerLook>()!.Hat);
    }

    [Fact]
    public void The_leaderboard_icon_takes_the_bought_body_colour()
    {
        StartWith("{\"Currency\":150}");
        OpenByKey();
        Tap(Shop.m_tiles.Single(t => t.Item.Id == "body_navy").Button);
        Press(ActionButtons.Back);
        Seconds(0.4f);
        Game.StartGame();
        Frames(2);
        // The player's row is found by the figure it stands for, so its place on the board does
        // not matter.
        var row = Interface.m_leaderBoardPanel.GetUIPlayers().Single(r => r.GetTargetStickman() is PlayerComponent);
        // The icon shows the item's colour as converted by IconColor, so the raw catalogue colour
        // is not what to compare with.
        Assert.Equal(UIPlayer.IconColor(Item("body_navy").Color), row.m_iconPlayer.Color);
    }

    [Fact]
    public void Too_few_coins_change_nothing_and_say_how_many_more()
    {
        StartWith("{\"Currency\":120}");
        OpenByKey();
        Tap(Shop.m_tiles.Single(t => t.Item.Id == "hat_cap").Button);
        Assert.Equal("{\"Currency\":120}", StoredRecord);
        // The cap costs 200 and the player has 120, which leaves the 80 named in the message.
        Assert.Equal($"{UIShopPanel.NOT_ENOUGH}: 80 more for Cap", Shop.m_statusText!.Text);
        Assert.Null(Game.GetPlayerComponent().Node.GetComponent<PlayerLook>()!.Hat);
    }

    [Fact]
    public void Owned_items_go_on_in_place_of_their_kind_and_come_off_again()
    {
        // A balance of 0 shows that changing between owned items costs nothing. The catalogue does
        // not know "later_item", which stands first in the worn list to show that its place is
        // kept too.
        StartWith("{\"Currency\":0,\"Owned\":[\"body_navy\",\"body_plum\",\"later_item\"],\"Equipped\":[\"later_item\",\"body_navy\"]}");
        var look = Game.GetPlayerComponent().Node.GetComponent<PlayerLook>()!;
        Assert.Equal(Item("body_navy").Color, look.m_body.Material.Color);
        OpenByKey();
        Tap(Shop.m_tiles.Single(t => t.Item.Id == "body_plum").Button);
        Assert.Equal(Item("body_plum").Color, look.m_body.Material.Color);
        // An id this version does not sell is kept as it was.
        Assert.Equal("{\"Currency\":0,\"Owned\":[\"body_navy\",\"body_plum\",\"later_item\"],\"Equipped\":[\"later_item\",\"body_plum\"]}", StoredRecord);
        // The plum body is worn by now, so the same tap takes it off: the plain colour returns and
        // the tile goes from worn to owned.
        Tap(Shop.m_tiles.Single(t => t.Item.Id == "body_plum").Button);
        Assert.Equal(look.m_plainColor, look.m_body.Material.Color);
        Assert.Equal("Owned", Shop.m_tiles.Single(t => t.Item.Id == "body_plum").State.Text);
    }

    [Fact]
    public void A_record_from_before_the_shop_reads_and_is_written_as_before()
    {
        StartWith("{\"Currency\":40}");
        var look = Game.GetPlayerComponent().Node.GetComponent<PlayerLook>()!;
        Assert.Equal((null, null, null), (look.Body, look.Hat, look.Trail));
        Assert.Equal(look.m_plainColor, look.m_body.Material.Color);
        Win();
        PastWinSlowMotion();
        // The win adds level 0's reward of 50 to the 40. With nothing owned or worn, the record is
        // written without those two lists.
        Assert.Equal("{\"Currency\":90}", StoredRecord);
    }

    [Fact]
    public void The_menu_button_opens_the_shop_and_back_shuts_it_without_starting_play()
    {
        WaitForCover();
        Tap(ButtonIn(Interface.m_menuCanvasGroup.Node, "Shop Button"));
        Seconds(0.4f);
        Assert.True(Shop.IsOpen);
        Press(ActionButtons.Back);
        Seconds(0.4f);
        Assert.False(Shop.IsOpen);
        // One press of Back must do no more than shut the shop; it may neither open the settings
        // nor start play.
        Assert.False(Interface.IsSettingsOpen());
        Assert.Equal(EGameState.STAND_BY, Game.GetGameState());
    }

    [Fact]
    public void The_shop_does_not_open_once_play_has_started()
    {
        WaitForCover();
        // The level is loaded and the key is the one OpenByKey uses, so play having started is the
        // only difference from the tests where the shop opens.
        Game.StartGame();
        Press(ActionButtons.Shop);
        Assert.False(Shop.IsOpen);
    }
}
