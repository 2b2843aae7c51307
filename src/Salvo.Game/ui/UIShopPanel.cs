using System.Globalization;
using KESTREL;
using Salvo.Engine;

/// <summary>
/// The shop, opened from the menu (its button, the shop key or the pad's north button) while the level waits to
/// start. A tile of an item not owned buys it when the balance covers its price; a tile of an owned item puts it
/// on, or takes it off when it is worn. Back or the close button shuts it.
/// </summary>
public class UIShopPanel : Component
{
    public const string NOT_ENOUGH = "Not enough coins";

    /// <summary>One item's tile: its button, and the line that shows its price or whether it is owned or worn.</summary>
    public sealed record Tile(ShopItem Item, Button Button, Label State, Image Frame);

    public CanvasGroup m_canvasGroup = null!;
    public Label? m_statusText;
    public List<Tile> m_tiles = new();

    public static readonly Color WornOutline = InterfaceStyle.Gold;

    private bool isOpen;

    /// <summary>True from an accepted open to the next close.</summary>
    public bool IsOpen => isOpen;

    /// <summary>Opens the shop; only from the menu, before play starts, and not over the settings.</summary>
    public void Open()
    {
        if (isOpen || !GameManager.HasInstance || GameManager.Instance.GetGameState() != EGameState.STAND_BY) return;
        if (InterfaceManager.HasInstance && (InterfaceManager.Instance.IsSettingsOpen() || InterfaceManager.Instance.IsCovered())) return;
        isOpen = true;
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

    /// <summary>A tile's press: buys the item, or puts it on or off when it is owned.</summary>
    public void Select(ShopItem item)
    {
        if (!isOpen || !GameManager.HasInstance) return;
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

    /// <summary>Shows each tile's price, or "Owned" or "Worn", from the profile.</summary>
    public void Refresh()
    {
        if (!GameManager.HasInstance) return;
        var player = GameManager.Instance.GetPlayerController().GetPlayer();
        foreach (var tile in m_tiles)
        {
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
