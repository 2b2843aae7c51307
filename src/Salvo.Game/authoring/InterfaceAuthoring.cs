using Salvo.Engine;
using Salvo.Engine.Input;
using Salvo.Engine.Mathematics;
using Salvo.Engine.Rendering;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.Tweens;
using Salvo.Engine.UI;
using static KESTREL.InterfaceParts;

namespace KESTREL;

/// <summary>
/// The level scene's interface, in drawing order: the game layer, the menu layer, the win and lose panels, the
/// balance (over the result panels, so the reward is seen arriving), the flying coins, the settings layer and the
/// loading cover on top. Sizes are canvas units; everything wide fits the 960 units of a 4:3 screen.
/// </summary>
public static class InterfaceAuthoring
{
    public const string TITLE = "Salvo";

    /// <summary>Width of a leaderboard row. Rows are compact: nine of them stand over the arena's left side.</summary>
    public const float RowWidth = 210f;
    public const float RowHeight = 32f;

    public const float LevelPillWidth = 330f, LevelPillHeight = 42f;

    public static void Build(SceneBuilder builder, GameManager game, LevelResult? result = null)
    {
        var manager = new InterfaceManager();
        var root = new Node("Canvas");
        root.AddComponent(new Canvas());
        manager.m_canvas = root.AddComponent(Fill());
        var levelTexts = new List<Label>();

        var gameLayer = Layer("Game Layer", root, FocusMode.Manual, shown: false);
        manager.m_gameCanvasGroup = gameLayer;
        manager.m_leaderBoardPanel = Leaderboard(gameLayer.Node);
        // The level and the rivals left share one low card at the top's centre: further floors lie just beyond
        // the player's, high on the screen, and a taller stack there hid the rivals on them.
        var levelPill = Card("Level", gameLayer.Node, At(Top, 0f, -InterfaceStyle.Margin, LevelPillWidth, LevelPillHeight));
        levelTexts.Add(Text("Text", levelPill, At(Left, 20f, 0f, 130f, LevelPillHeight), "", 25f, FontWeight.Bold, align: TextAlign.Left));
        manager.m_rivalsLeftText = Text("Rivals Left", levelPill, At(Right, -20f, 0f, 160f, LevelPillHeight), "", 21f, color: InterfaceStyle.MutedText, align: TextAlign.Right);
        IconButton("Settings Button", gameLayer.Node, Corner(), GameIcons.Settings, () => manager.ChangeSettingsPanelState(true));

        LevelIntro(root, levelTexts);
        PickupHint(root);

        var menuLayer = Layer("Menu Layer", root, FocusMode.Menu, shown: true);
        manager.m_menuCanvasGroup = menuLayer;
        Text("Title", menuLayer.Node, At(Centre, 0f, 170f, 640f, 130f), TITLE, 112f, FontWeight.Bold, shadow: 0.6f);
        levelTexts.Add(Text("Level", menuLayer.Node, At(Centre, 0f, 82f, 400f, 46f), "", 34f, FontWeight.Bold, shadow: 0.8f));
        PrimaryButton("Play Button", menuLayer.Node, At(Centre, 0f, -40f, 320f, 96f), "Play", GameIcons.Play, iconAfter: false, manager.Play);
        Text("Hint", menuLayer.Node, At(Centre, 0f, -120f, 700f, 30f), "Press Play, or steer to start", 22f, shadow: 0.9f);
        var shopButton = Button("Shop Button", menuLayer.Node, At(Centre, 0f, -185f, 230f, 62f), InterfaceStyle.Secondary, 31f, () => manager.m_shopPanel?.Open());
        Icon("Icon", shopButton.Node, At(Left, 26f, 0f, 32f, 32f), GameIcons.Coin, InterfaceStyle.Gold);
        Text("Label", shopButton.Node, At(Left, 70f, 0f, 140f, 62f), "Shop (B)", 26f, FontWeight.Bold, align: TextAlign.Left);
        IconButton("Settings Button", menuLayer.Node, Corner(), GameIcons.Settings, () => manager.ChangeSettingsPanelState(true));
        var strip = Card("Progress Strip", menuLayer.Node, At(Centre, 0f, -278f, UIProgressStrip.MAX_WIDTH, UIProgressStrip.TILE_HEIGHT + 2f * UIProgressStrip.PADDING));
        strip.GetComponent<Image>()!.BlocksPointer = false;
        strip.GetComponent<Image>()!.CornerRadius = 14f;
        manager.m_progressStrip = strip.AddComponent(new UIProgressStrip());

        manager.m_winPanel = WinPanel(root, result);
        manager.m_losePanel = LosePanel(root);
        manager.m_shopPanel = ShopLayer(root);

        var common = Layer("Common Layer", root, FocusMode.None, shown: true);
        manager.m_commonCanvasGroup = common;
        var balance = Card("Balance", common.Node, At(TopRight, -InterfaceStyle.Margin - InterfaceStyle.IconButtonSize - 14f, -InterfaceStyle.Margin - 4f, 170f, 56f));
        balance.GetComponent<Image>()!.BlocksPointer = false;
        manager.m_currencyIcon = Icon("Coin", balance, At(Left, 12f, 0f, 34f, 34f), GameIcons.Coin, InterfaceStyle.Gold).GetComponent<UIRect>();
        manager.m_currencyText = Text("Amount", balance, At(Left, 56f, 0f, 104f, 56f), "0", 30f, FontWeight.Bold, align: TextAlign.Left);

        manager.m_flyLayer = Element("Flying Coins", root, Fill());
        manager.m_currencyPrefab = FlyingCoin();

        manager.m_settingsCanvasGroup = SettingsLayer(root, manager);
        PauseCard(root);
        manager.m_loadingPanel = LoadingCover(root, levelTexts);
        manager.m_levelTexts = levelTexts.ToArray();

        root.AddComponent(manager);
        builder.Add(root);
    }

    /// <summary>The first level's hint with the default keys.</summary>
    public static string FIRST_LEVEL_HINT => KeyHints.FirstLevel(InputBindings.Defaults);

    /// <summary>"Level N" large over the arena as play starts, and the first level's hint near the bottom.</summary>
    private static void LevelIntro(Node root, List<Label> levelTexts)
    {
        var title = Layer("Level Intro", root, FocusMode.None, shown: false);
        levelTexts.Add(Text("Level", title.Node, At(Centre, 0f, 40f, 900f, 130f), "", 104f, FontWeight.Bold, shadow: 0.9f));
        var hint = Layer("First Level Hint", root, FocusMode.None, shown: false);
        var card = Card("Card", hint.Node, At(Bottom, 0f, 60f, 760f, 64f));
        card.GetComponent<Image>()!.BlocksPointer = false;
        Text("Hint", card, Fill(), KeyHints.FirstLevel(Runtime.Current.Bindings), 26f, FontWeight.Bold);
        var levelHint = Layer("Level Hint", root, FocusMode.None, shown: false);
        var levelCard = Card("Card", levelHint.Node, At(Bottom, 0f, 60f, 860f, 64f));
        levelCard.GetComponent<Image>()!.BlocksPointer = false;
        var levelHintText = Text("Hint", levelCard, Fill(), "", 26f, FontWeight.Bold);
        title.Node.AddComponent(new UILevelIntro { m_titleGroup = title, m_hintGroup = hint, m_levelHintGroup = levelHint, m_levelHintText = levelHintText });
    }

    /// <summary>A one-line card above the first level's hint that names a kind of pick-up the first time one is seen.</summary>
    private static void PickupHint(Node root)
    {
        var layer = Layer("Pickup Hint", root, FocusMode.None, shown: false);
        var card = Card("Card", layer.Node, At(Bottom, 0f, 140f, 460f, 52f));
        card.GetComponent<Image>()!.BlocksPointer = false;
        var icon = Icon("Icon", card, At(Left, 16f, 0f, 30f, 30f), GameIcons.Shield);
        var text = Text("Text", card, At(Left, 58f, 0f, 390f, 52f), "", 24f, FontWeight.Bold, align: TextAlign.Left);
        layer.Node.AddComponent(new UIPickupHint { m_group = layer, m_text = text, m_icon = icon });
    }

    /// <summary>The top-right corner's square button.</summary>
    private static UIRect Corner() => At(TopRight, -InterfaceStyle.Margin, -InterfaceStyle.Margin, InterfaceStyle.IconButtonSize, InterfaceStyle.IconButtonSize);

    /// <summary>The leaderboard's height: the rows that fit it show, the rest are counted in its last row.</summary>
    public const float LeaderboardHeight = 420f;

    public const float RowSpacing = 4f;

    /// <summary>The line above the leaderboard's rows that names the kinds of rival present.</summary>
    public const float KindsLineHeight = 36f;

    private static UILeaderBoard Leaderboard(Node layer)
    {
        var node = Element("Leaderboard", layer, At(TopLeft, InterfaceStyle.Margin, -InterfaceStyle.Margin, RowWidth, LeaderboardHeight));
        node.AddComponent(new VerticalLayout { Spacing = RowSpacing });
        // First in the layout: the rows are moved to the end whenever they are reordered.
        var kinds = Text("Rival Kinds", node, At(TopLeft, 0f, 0f, RowWidth, KindsLineHeight), "", 14f, FontWeight.Bold, align: TextAlign.Left);
        var more = Element("More Rows", node, At(TopLeft, 0f, 0f, RowWidth, RowHeight));
        Panel(more, InterfaceStyle.Card, RowHeight / 2f, shadow: 0.3f, raycast: false);
        var moreText = Text("More Text", more, At(Left, 42f, 0f, RowWidth - 54f, RowHeight), "", 20f, align: TextAlign.Left, color: InterfaceStyle.MutedText);
        more.SetActive(false);
        // Below the kinds line, as many rows as the board's height holds.
        int rows = (int)((LeaderboardHeight - KindsLineHeight) / (RowHeight + RowSpacing));
        return node.AddComponent(new UILeaderBoard { m_container = node, m_moreText = moreText, m_maxRows = rows, m_kindsText = kinds });
    }

    /// <summary>The row template of the leaderboard: a pill with the player or AI icon, the name and the line drawn over a dead row.</summary>
    public static Template<UIPlayer> LeaderboardRow() => new("leaderboard_row", () =>
    {
        var row = new Node("Leaderboard Row");
        row.AddComponent(At(TopLeft, 0f, 0f, RowWidth, RowHeight));
        Panel(row, InterfaceStyle.Card, RowHeight / 2f, shadow: 0.3f, raycast: false);
        var player = Icon("Player Icon", row, At(Left, 12f, 0f, 21f, 21f), GameIcons.Person, InterfaceStyle.Accent);
        var ai = Icon("AI Icon", row, At(Left, 12f, 0f, 21f, 21f), GameIcons.Robot, InterfaceStyle.MutedText);
        var name = Text("Name", row, At(Left, 42f, 0f, RowWidth - 54f, RowHeight), "", 20f, align: TextAlign.Left);
        // Names may be long (up to the content's 200 characters): one is cut to its row, never run over the arena.
        name.Ellipsis = true;
        var line = Element("Death Line", row, At(Left, 10f, 0f, RowWidth - 20f, 3f));
        Panel(line, InterfaceStyle.DeathLine, 1.5f, raycast: false);
        line.SetActive(false);
        return row.AddComponent(new UIPlayer { m_nameText = name, m_lineImage = line.GetComponent<Image>()!, m_iconAI = ai, m_iconPlayer = player });
    });

    /// <summary>One coin of the flight from the reward to the balance; placed and moved by the interface manager.</summary>
    public static Template<UIRect> FlyingCoin() => new("flying_coin", () =>
    {
        var node = new Node("Flying Coin");
        var rect = node.AddComponent(new UIRect { Size = new System.Numerics.Vector2(34f, 34f) });
        node.AddComponent(new Image { Shape = ImageShape.Icon, Icon = GameIcons.Coin, Color = InterfaceStyle.Gold, BlocksPointer = false });
        return rect;
    });

    /// <summary>A result panel: a light dim over the level and a card with a title and a line under it.</summary>
    private static (CanvasGroup group, Node card) ResultPanel(string name, Node root, float height, string title, string subtitle)
    {
        var group = Layer(name, root, FocusMode.Modal, shown: false);
        Panel(group.Node, InterfaceStyle.Dim, 0f);
        var card = Card("Card", group.Node, At(Centre, 0f, -10f, 540f, height));
        Text("Title", card, At(Top, 0f, -34f, 480f, 64f), title, 50f, FontWeight.Bold, shadow: 0.6f);
        Text("Subtitle", card, At(Top, 0f, -100f, 480f, 30f), subtitle, 24f, color: InterfaceStyle.MutedText);
        return (group, card);
    }

    private static UIWinPanel WinPanel(Node root, LevelResult? result)
    {
        var (group, card) = ResultPanel("Win Panel", root, 470f, "Level complete!", "Every rival is down");
        var panel = group.Node.AddComponent(new UIWinPanel { m_canvasGroup = group, m_levelResult = result });
        var stars = new Image[LevelStars.MAX];
        for (int i = 0; i < stars.Length; i++)
            stars[i] = Icon($"Star {i + 1}", card, At(Top, (i - 1) * 62f, -146f, 54f, 54f), GameIcons.Star, UIWinPanel.UnearnedStar);
        panel.m_starImages = stars;
        panel.m_timeText = Text("Time", card, At(Top, 0f, -206f, 480f, 28f), "", 22f, color: InterfaceStyle.MutedText);
        var reward = Element("Reward", card, At(Centre, 0f, -52f, 210f, 66f));
        Panel(reward, InterfaceStyle.Tile, 33f, raycast: false);
        panel.m_rewardIcon = Icon("Coin", reward, At(Left, 26f, 0f, 40f, 40f), GameIcons.Coin, InterfaceStyle.Gold).GetComponent<UIRect>();
        panel.m_rewardText = Text("Amount", reward, At(Left, 78f, 0f, 120f, 66f), "", 40f, FontWeight.Bold, InterfaceStyle.Gold, TextAlign.Left);
        panel.m_nextButton = PrimaryButton("Next Button", card, At(Bottom, 0f, 36f, 300f, 88f), "Next", GameIcons.Next, iconAfter: true, panel.NextLevel);
        return panel;
    }

    private static UILosePanel LosePanel(Node root)
    {
        var (group, card) = ResultPanel("Lose Panel", root, 320f, "Level failed", "You were knocked out");
        var panel = group.Node.AddComponent(new UILosePanel { m_canvasGroup = group });
        panel.m_retryButton = PrimaryButton("Retry Button", card, At(Bottom, 0f, 36f, 300f, 88f), "Retry", GameIcons.Retry, iconAfter: false, panel.RetryLevel);
        return panel;
    }

    public const float ShopTileWidth = 196f, ShopTileHeight = 112f, ShopTileGap = 14f;
    public const int ShopColumns = 4;

    /// <summary>The shop: a tab per shelf, the shelf's tiles in rows of four, a line saying what the last press did, and a close button.</summary>
    private static UIShopPanel ShopLayer(Node root)
    {
        var group = Layer("Shop Layer", root, FocusMode.Modal, shown: false);
        Panel(group.Node, InterfaceStyle.Dim, 0f);
        var card = Card("Card", group.Node, At(Centre, 0f, -14f, 880f, 560f));
        card.GetComponent<Image>()!.Color = InterfaceStyle.ModalCard;
        Text("Title", card, At(Top, 0f, -24f, 400f, 56f), "Shop", 44f, FontWeight.Bold);
        var panel = group.Node.AddComponent(new UIShopPanel { m_canvasGroup = group });
        var items = ShopCatalogue.Items;
        const float tabWidth = 150f, tabGap = 12f;
        float tabsWidth = ShopCatalogue.LastShelf * tabWidth + (ShopCatalogue.LastShelf - 1) * tabGap;
        for (int shelf = 1; shelf <= ShopCatalogue.LastShelf; shelf++)
        {
            int number = shelf;
            float x = -tabsWidth / 2f + tabWidth / 2f + (shelf - 1) * (tabWidth + tabGap);
            var tab = Button($"Shelf {shelf} Tab", card, At(Top, x, -88f, tabWidth, 44f), InterfaceStyle.Tile, 22f, () => panel.ShowShelf(number));
            Text("Label", tab.Node, At(Centre, 0f, 0f, tabWidth - 16f, 40f), "Loop " + shelf.ToString(System.Globalization.CultureInfo.InvariantCulture), 20f, FontWeight.Bold);
            panel.m_shelfTabs.Add(tab);
        }
        float gridWidth = ShopColumns * ShopTileWidth + (ShopColumns - 1) * ShopTileGap;
        var onShelf = new int[ShopCatalogue.LastShelf + 1];
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            int place = onShelf[item.Shelf]++;
            float x = -gridWidth / 2f + ShopTileWidth / 2f + place % ShopColumns * (ShopTileWidth + ShopTileGap);
            float y = -140f - place / ShopColumns * (ShopTileHeight + ShopTileGap);
            var button = Button($"{item.Name} Tile", card, At(Top, x, y, ShopTileWidth, ShopTileHeight), InterfaceStyle.Tile, 16f, () => panel.Select(item));
            var frame = button.Node.GetComponent<Image>()!;
            frame.OutlineColor = InterfaceStyle.CardOutline;
            frame.OutlineWidth = 1.5f;
            var swatch = Element("Swatch", button.Node, At(Left, 16f, 8f, 44f, 44f));
            Panel(swatch, item.Color, 22f, raycast: false, outline: true);
            Text("Name", button.Node, At(TopLeft, 72f, -12f, 118f, 30f), item.Name, 22f, FontWeight.Bold, align: TextAlign.Left);
            Text("Kind", button.Node, At(TopLeft, 72f, -42f, 118f, 24f), KindName(item.Kind), 17f, color: InterfaceStyle.MutedText, align: TextAlign.Left);
            Icon("Coin", button.Node, At(BottomLeft, 16f, 12f, 26f, 26f), GameIcons.Coin, InterfaceStyle.Gold);
            var state = Text("Price", button.Node, At(BottomLeft, 50f, 8f, 130f, 34f), "", 22f, FontWeight.Bold, InterfaceStyle.Gold, TextAlign.Left);
            panel.m_tiles.Add(new UIShopPanel.Tile(item, button, state, frame));
        }
        panel.m_statusText = Text("Status", card, At(Bottom, 0f, 22f, 760f, 30f), "", 22f, FontWeight.Bold, InterfaceStyle.Gold);
        IconButton("Close Button", card, At(TopRight, -18f, -18f, 56f, 56f), GameIcons.Close, panel.Close);
        return panel;
    }

    private static string KindName(ELookKind kind) => kind switch
    {
        ELookKind.BODY => "Body colour",
        ELookKind.HAT => "Hat",
        _ => "Trail",
    };

    private static CanvasGroup SettingsLayer(Node root, InterfaceManager manager)
    {
        var group = Layer("Settings Layer", root, FocusMode.Modal, shown: false);
        Panel(group.Node, InterfaceStyle.Dim, 0f);
        var card = Card("Card", group.Node, At(Centre, 0f, 0f, 560f, 620f));
        card.GetComponent<Image>()!.Color = InterfaceStyle.ModalCard;
        Text("Title", card, At(Top, 0f, -30f, 400f, 56f), "Settings", 44f, FontWeight.Bold);
        var panel = group.Node.AddComponent(new UISettingsPanel { m_initializationType = EInitializationType.START });
        var sound = Switch("Sound Button", card, -120f, "Sound", GameIcons.SoundOn, GameIcons.SoundOff, panel.ChangeSoundState);
        var vibration = Switch("Vibration Button", card, 120f, "Vibration", GameIcons.VibrationOn, GameIcons.VibrationOff, panel.ChangeVibrationState);
        (panel.m_soundOn, panel.m_soundOff) = sound;
        (panel.m_vibrateOn, panel.m_vibrateOff) = vibration;
        (panel.m_effectsSlider, panel.m_effectsText) = VolumeSlider("Effects Slider", card, -100f, "Effects");
        (panel.m_musicSlider, panel.m_musicText) = VolumeSlider("Music Slider", card, -162f, "Music");
        var reminders = Button("Reminders Button", card, At(Bottom, 0f, 62f, 440f, 58f), InterfaceStyle.Tile, 20f, panel.ChangeReminderState);
        panel.m_remindersOn = Text("On", reminders.Node, At(Centre, 0f, 0f, 420f, 50f), "Reminders: on", 26f, FontWeight.Bold);
        panel.m_remindersOff = Text("Off", reminders.Node, At(Centre, 0f, 0f, 420f, 50f), "Reminders: off", 26f, FontWeight.Bold, InterfaceStyle.MutedText);
        IconButton("Close Button", card, At(TopRight, -18f, -18f, 56f, 56f), GameIcons.Close, () => manager.ChangeSettingsPanelState(false));
        Text("Hint", card, At(Bottom, 0f, 22f, 480f, 28f), KeyHints.Settings(Runtime.Current.Bindings), 20f, color: InterfaceStyle.MutedText);
        // The cog stays where it was pressed, over the dim, and closes what it opened.
        IconButton("Settings Button", group.Node, Corner(), GameIcons.Settings, () => manager.ChangeSettingsPanelState(false));
        return group;
    }

    /// <summary>A tile that turns a switch over, showing its on or its off icon.</summary>
    private static (Image on, Image off) Switch(string name, Node card, float x, string label, VectorIcon on, VectorIcon off, Action onClick)
    {
        var button = Button(name, card, At(Centre, x, 60f, 200f, 190f), InterfaceStyle.Tile, 24f, onClick);
        var onIcon = Icon("On", button.Node, At(Top, 0f, -26f, 84f, 84f), on);
        var offIcon = Icon("Off", button.Node, At(Top, 0f, -26f, 84f, 84f), off, InterfaceStyle.MutedText);
        Text("Label", button.Node, At(Bottom, 0f, 18f, 180f, 40f), label, 28f, FontWeight.Bold);
        return (onIcon, offIcon);
    }

    /// <summary>"Paused" over the dimmed arena while the window is in the background; the pointer passes through.</summary>
    private static void PauseCard(Node root)
    {
        var group = Layer("Pause Card", root, FocusMode.None, shown: false);
        group.BlocksInput = false;
        Panel(group.Node, InterfaceStyle.Dim, 0f, raycast: false);
        var card = Card("Card", group.Node, At(Centre, 0f, 0f, 420f, 150f));
        card.GetComponent<Image>()!.BlocksPointer = false;
        Text("Title", card, At(Top, 0f, -24f, 380f, 64f), "Paused", 50f, FontWeight.Bold, shadow: 0.6f);
        Text("Hint", card, At(Bottom, 0f, 22f, 380f, 30f), "Back to the window to go on", 22f, color: InterfaceStyle.MutedText);
        group.Node.AddComponent(new UIPauseCard { m_canvasGroup = group });
    }

    /// <summary>A row of the settings card: the name, a pill filled to the volume with a knob on it, and the percentage.</summary>
    private static (Slider slider, Label value) VolumeSlider(string name, Node card, float y, string label)
    {
        Text(label + " Label", card, At(Left, 44f, y, 140f, 44f), label, 26f, FontWeight.Bold, align: TextAlign.Left);
        var node = Element(name, card, At(Left, 180f, y, 250f, 40f));
        var track = Panel(node, InterfaceStyle.Tile, 20f);
        var fill = Panel(Element("Fill", node, At(Left, 0f, 0f, 250f, 40f)), InterfaceStyle.Accent, 20f, raycast: false);
        var knob = Element("Knob", node, new UIRect { Anchor = new System.Numerics.Vector2(1f, 0.5f), Size = new System.Numerics.Vector2(34f, 34f) });
        Panel(knob, InterfaceStyle.Text, 17f, shadow: 0.4f, raycast: false);
        var slider = node.AddComponent(new Slider { Fill = fill, Knob = knob.GetComponent<UIRect>(), TargetGraphic = track, Step = VolumeManager.VOLUME_STEP / (float)VolumeManager.MAX_VOLUME });
        var value = Text(label + " Value", card, At(Right, -36f, y, 90f, 44f), "", 24f, color: InterfaceStyle.MutedText, align: TextAlign.Right);
        return (slider, value);
    }

    /// <summary>The opaque cover shown while a level settles; it takes the keys and the pointer while up.</summary>
    private static UILoadingPanel LoadingCover(Node root, List<Label> levelTexts)
    {
        var node = Element("Loading Cover", root, Fill());
        node.AddComponent(new CanvasGroup { Focus = FocusMode.Modal });
        Panel(node, InterfaceStyle.Cover, 0f);
        Text("Title", node, At(Centre, 0f, 50f, 640f, 130f), TITLE, 112f, FontWeight.Bold, shadow: 0.6f);
        levelTexts.Add(Text("Level", node, At(Centre, 0f, -40f, 400f, 46f), "", 34f, color: InterfaceStyle.MutedText));
        Text("Hint", node, At(Centre, 0f, -100f, 400f, 30f), "Get ready", 22f, color: InterfaceStyle.Accent);
        return node.AddComponent(new UILoadingPanel());
    }
}
