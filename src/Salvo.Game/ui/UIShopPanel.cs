using System.Globalization;
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Mathematics;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.Tweens;
using Salvo.Engine.UI;

/// <summary>
/// The shop, opened from the menu (its button, the shop key or the pad's north button) while the level waits to
/// start. A tile of an item not owned buys it when the balance covers its price; a tile of an owned item puts it
/// on, or takes it off when it is worn. Back or the close button shuts it. Its items stand on shelves, one shown
/// at a time: a shelf goes on sale in its loop, and the tabs over the tiles pick among those on sale.
/// </summary>
public class UIShopPanel : Component
{
    public const string NOT_ENOUGH = "Not enough coins";

    /// <summary>One item's tile: its button, and the line that shows its price or whether it is owned or worn.</summary>
    public sealed record Tile(ShopItem Item, Button Button, Label State, Image Frame);

    public CanvasGroup m_canvasGroup = null!;
    public Label? m_statusText;
    public List<Tile> m_tiles = new();

    /// <summary>The tab of shelf k at index k - 1.</summary>
    public List<Button> m_shelfTabs = new();

    public static readonly Color WornOutline = InterfaceStyle.Gold;

    private bool isOpen;
    private int shelf = 1;

    /// <summary>True from an accepted open to the next close.</summary>
    public bool IsOpen => isOpen;

    /// <summary>The shelf whose tiles are shown.</summary>
    public int Shelf => shelf;

    private static int ShelvesOnSale => ShopCatalogue.ShelvesOnSale(LevelService.GetCurrentLoop());

    /// <summary>Opens the shop; only from the menu, before play starts, and not over the settings.</summary>
    public void Open()
    {
        if (isOpen || !GameManager.HasInstance || GameManager.Instance.GetGameState() != EGameState.STAND_BY) return;
        if (InterfaceManager.HasInstance && (InterfaceManager.Instance.IsSettingsOpen() || InterfaceManager.Instance.IsCovered())) return;
        isOpen = true;
        // The newest shelf first: what the player has not seen yet.
        shelf = ShelvesOnSale;
        if (m_statusText is not null) m_statusText.Text = "";
        Refresh();
        Fade(true);
    }

    public void Close()
    {
        if (!isOpen) return;
        isOpen = false;
        Fade(false);
    }

    /// <summary>A tab's press: shows shelf <paramref name="number"/> when it is on sale.</summary>
    public void ShowShelf(int number)
    {
        if (!isOpen || number < 1 || number > ShelvesOnSale) return;
        shelf = number;
        Refresh();
    }

    /// <summary>A tile's press: buys the item, or puts it on or off when it is owned; nothing for an item of a shelf not shown.</summary>
    public void Select(ShopItem item)
    {
        if (!isOpen || !GameManager.HasInstance || item.Shelf != shelf) return;
        var profile = GameManager.Instance.GetPlayerController();
        var player = profile.GetPlayer();
        string status;
        if (player.Owns(item.Id))
        {
            profile.ToggleEquipped(item);
            status = player.EquippedOf(item.Kind)?.Id == item.Id ? item.Name + " on" : item.Name + " off";
        }
        else if (profile.Buy(item)) status = "Bought " + item.Name + "!";
        else status = $"{NOT_ENOUGH}: {(item.Price - player.Currency).ToString(CultureInfo.InvariantCulture)} more for {item.Name}";
        if (m_statusText is not null) m_statusText.Text = status;
        Refresh();
    }

    /// <summary>Shows the shown shelf's tiles, each with its price, or "Owned" or "Worn", from the profile; tabs only when more than one shelf is on sale.</summary>
    public void Refresh()
    {
        if (!GameManager.HasInstance) return;
        var player = GameManager.Instance.GetPlayerController().GetPlayer();
        int onSale = ShelvesOnSale;
        for (int i = 0; i < m_shelfTabs.Count; i++)
        {
            var tab = m_shelfTabs[i];
            tab.Node.SetActive(onSale > 1 && i < onSale);
            if (tab.Node.GetComponent<Image>() is { } frame)
            {
                frame.OutlineColor = i + 1 == shelf ? WornOutline : InterfaceStyle.CardOutline;
                frame.OutlineWidth = i + 1 == shelf ? 3f : 1.5f;
            }
        }
        foreach (var tile in m_tiles)
        {
            tile.Button.Node.SetActive(tile.Item.Shelf == shelf);
            bool worn = player.EquippedOf(tile.Item.Kind)?.Id == tile.Item.Id;
            bool owned = player.Owns(tile.Item.Id);
            tile.State.Text = worn ? "Worn" : owned ? "Owned" : tile.Item.Price.ToString(CultureInfo.InvariantCulture);
            tile.State.Color = worn || !owned && player.Currency >= tile.Item.Price ? InterfaceStyle.Gold : InterfaceStyle.MutedText;
            tile.Frame.OutlineColor = worn ? WornOutline : InterfaceStyle.CardOutline;
            tile.Frame.OutlineWidth = worn ? 3f : 1.5f;
        }
    }

    /// <summary>Fades on real time, like the settings; the layer takes input only once fully shown.</summary>
    private void Fade(bool open)
    {
        var group = m_canvasGroup;
        if (!open) group.BlocksInput = false;
        World.Tweens.Sequence()
            .Append(group.TweenAlpha(open ? 1f : 0f, UIPanel.FADE_DURATION))
            .OnComplete(() => group.BlocksInput = isOpen)
            .SetUnscaled();
    }
}
