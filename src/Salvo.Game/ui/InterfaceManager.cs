using System.Globalization;
using System.Numerics;
using Salvo.Engine;
using Salvo.Engine.Input;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.Time;
using Salvo.Engine.Tweens;
using Salvo.Engine.UI;

namespace KESTREL;

/// <summary>
/// The level's interface: switches its layers and panels with the game state, opens and closes the settings
/// layer (pausing a game in play meanwhile), re-sorts the leaderboard on deaths, pays the level's reward on a
/// win and shows the balance counting up as the coins arrive.
/// </summary>
public class InterfaceManager : Singleton<InterfaceManager>
{
    /// <summary>Coins that fly from the win panel's reward to the balance.</summary>
    public const int FLYING_COIN_COUNT = 6;

    /// <summary>Seconds after the win before the first coin leaves: the panel has faded in.</summary>
    public const float COIN_FLY_DELAY = 0.35f;

    /// <summary>Seconds between two coins leaving.</summary>
    public const float COIN_STAGGER = 0.06f;

    public const float COIN_FLY_DURATION = 0.6f;

    /// <summary>Seconds the balance takes to count up once the first coin lands.</summary>
    public const float CURRENCY_COUNT_DURATION = 0.5f;

    public UIRect? m_canvas;
    public UIWinPanel m_winPanel = null!;
    public UILosePanel m_losePanel = null!;
    public UILoadingPanel m_loadingPanel = null!;
    public UILeaderBoard m_leaderBoardPanel = null!;
    public CanvasGroup m_menuCanvasGroup = null!;
    public CanvasGroup m_gameCanvasGroup = null!;
    public CanvasGroup? m_commonCanvasGroup;
    public CanvasGroup m_settingsCanvasGroup = null!;

    /// <summary>The flying coin.</summary>
    public Template<UIRect>? m_currencyPrefab;

    /// <summary>Every "Level N" label of the layers.</summary>
    public Label[] m_levelTexts = Array.Empty<Label>();

    public Label? m_currencyText;

    /// <summary>The balance's coin, where the flying coins land.</summary>
    public UIRect? m_currencyIcon;

    public Label? m_rivalsLeftText;

    /// <summary>The menu's row of the current loop's levels.</summary>
    public UIProgressStrip? m_progressStrip;

    /// <summary>The menu's shop.</summary>
    public UIShopPanel? m_shopPanel;

    /// <summary>A full-screen rect the flying coins are placed in.</summary>
    public Node? m_flyLayer;

    // The settings pause, apart from the pause of focus loss: closing the settings never lifts that one.
    private static readonly object SettingsPause = new();

    private bool settingsOpen;
    private int shownCurrency;

    protected override void OnCreate()
    {
        EventService.AddListener<GameStateChangedEvent>(OnGameStateChanged);
        EventService.AddListener<CurrencyUpdatedEvent>(OnPlayerCurrencyUpdated);
        string level = LevelLoop.Title(LevelService.GetCachedLevel(0), LevelService.GetLevelCount());
        foreach (var label in m_levelTexts) label.Text = level;
        base.OnCreate();
    }

    protected override void OnDestroyed()
    {
        EventService.RemoveListener<GameStateChangedEvent>(OnGameStateChanged);
        EventService.RemoveListener<CurrencyUpdatedEvent>(OnPlayerCurrencyUpdated);
        World.Clock.Resume(SettingsPause);
    }

    protected override void OnUpdate()
    {
        var actions = World.Actions;
        // The open shop holds the keys: Back shuts it, and nothing below opens meanwhile.
        if (m_shopPanel is { IsOpen: true } shop)
        {
            if (actions.WasPressed(ActionButtons.Back)) shop.Close();
            return;
        }
        if (actions.WasPressed(ActionButtons.Shop)) m_shopPanel?.Open();
        if (actions.WasPressed(ActionButtons.Back) || actions.WasPressed(ActionButtons.Pause)) ChangeSettingsPanelState(!settingsOpen);
        // A first steer starts the level as the Play button does.
        if (TouchManager.HasInstance && TouchManager.Instance.GetJoystickDirection().LengthSquared() > 0f) Play();
    }

    /// <summary>
    /// Starts the level from the menu: the Play button and a first steer. Only once, at stand-by, and not while the
    /// settings are open or opening (the menu still takes presses while they fade in).
    /// </summary>
    public void Play()
    {
        if (settingsOpen || (m_shopPanel?.IsOpen ?? false) || !GameManager.HasInstance || GameManager.Instance.GetGameState() != EGameState.STAND_BY) return;
        GameManager.Instance.StartGame();
    }

    public void OnGameStateChanged(GameStateChangedEvent e)
    {
        switch (e.GameState)
        {
            case EGameState.STAND_BY:
                m_leaderBoardPanel.Reorder();
                m_loadingPanel.Initialize(Array.Empty<object>());
                m_leaderBoardPanel.Initialize();
                m_progressStrip?.Initialize();
                UpdateRivalsLeft();
                break;
            case EGameState.STARTED:
                // Settings left open as play begins hold it paused, as if opened during play.
                if (settingsOpen) World.Clock.Pause(SettingsPause);
                TouchManager.Instance.ChangeJoystickState(true);
                // The look may have changed in the shop since the rows were built.
                m_leaderBoardPanel.Reorder();
                GameUtils.SwitchCanvasGroup(m_menuCanvasGroup, m_gameCanvasGroup, UIPanel.FADE_DURATION);
                break;
            case EGameState.LOSE:
                TouchManager.Instance.ChangeJoystickState(false);
                m_losePanel.Initialize(Array.Empty<object>());
                break;
            case EGameState.WIN:
                TouchManager.Instance.ChangeJoystickState(false);
                m_winPanel.Initialize(Array.Empty<object>());
                PayLevelReward();
                break;
        }
    }

    /// <summary>Re-sorts the leaderboard and counts the rivals left; a stickman calls it when it dies.</summary>
    public void UpdateContent()
    {
        m_leaderBoardPanel.Reorder();
        UpdateRivalsLeft();
    }

    /// <summary>
    /// Opens (true) or closes (false) the settings layer over a quarter of a second of real time; a request while
    /// it fades is dropped. Opened during play it holds the game paused until it has closed.
    /// </summary>
    public void ChangeSettingsPanelState(bool state)
    {
        var group = m_settingsCanvasGroup;
        int id = group.InstanceId;
        var tweens = World.Tweens;
        if (tweens.IsActive(id)) return;
        settingsOpen = state;
        var clock = World.Clock;
        if (state && GameManager.HasInstance && GameManager.Instance.GetGameState() == EGameState.STARTED) clock.Pause(SettingsPause);
        tweens.Sequence()
            .Append(group.TweenAlpha(state ? 1f : 0f, UIPanel.FADE_DURATION))
            .OnComplete(() =>
            {
                group.BlocksInput = state;
                if (!state) clock.Resume(SettingsPause);
            })
            .SetId(id)
            .SetUnscaled();
    }

    /// <summary>True while the loading cover hides the freshly built level.</summary>
    public bool IsCovered() => m_loadingPanel.Node.ActiveSelf;

    /// <summary>True from an accepted open request to the next accepted close request.</summary>
    public bool IsSettingsOpen() => settingsOpen;

    /// <summary>Flies the coins from a point of the world, as seen by the level's camera.</summary>
    public void FlyCurrencyFromWorld(Vector3 worldPosition)
    {
        if (!CameraManager.HasInstance || CameraManager.Instance.GetCamera() is not { } camera) return;
        var viewport = camera.WorldToViewportPoint(worldPosition);
        var screen = World.ScreenSize;
        FlyCurrencyFromScreen(new Vector2(viewport.X * screen.X, (1f - viewport.Y) * screen.Y));
    }

    /// <summary>A few coins fly, one after another, from a point of the screen (pixels, y down) to the balance's coin.</summary>
    public void FlyCurrencyFromScreen(Vector2 screenPosition, float delay = 0f)
    {
        if (m_currencyPrefab is null || m_flyLayer is null || m_currencyIcon is null) return;
        var runtime = World;
        float scale = runtime.Interface.Scale;
        // Canvas units from the fly layer's top-left corner, y up.
        Vector2 ToCanvas(Vector2 pixels) => new(pixels.X / scale, -pixels.Y / scale);
        var to = ToCanvas(m_currencyIcon.ScreenRect.Centre);
        var from = ToCanvas(screenPosition);
        for (int i = 0; i < FLYING_COIN_COUNT; i++)
        {
            var coin = runtime.Instantiate(m_currencyPrefab, m_flyLayer);
            coin.Anchor = new Vector2(0f, 1f);
            // Spread round the reward on a fixed pattern: the game's random numbers are not the interface's to draw.
            float angle = i * (MathF.Tau / FLYING_COIN_COUNT);
            var start = from + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 18f;
            coin.AnchoredPosition = start;
            // Hidden until it leaves, so the coins appear with the panel.
            coin.Node.SetActive(false);
            runtime.Tweens.FromTo(coin, 0f, 1f, t => coin.AnchoredPosition = Vector2.Lerp(start, to, t), COIN_FLY_DURATION)
                .SetEase(Ease.InOutQuad)
                .SetDelay(delay + COIN_FLY_DELAY + i * COIN_STAGGER)
                .OnStart(() => coin.Node.SetActive(true))
                .OnComplete(() => runtime.Destroy(coin.Node));
        }
    }

    /// <summary>Shows the new balance: at once, or counting up over the event's duration after its delay.</summary>
    public void OnPlayerCurrencyUpdated(CurrencyUpdatedEvent e)
    {
        int target = e.Currency;
        if (e.UIDuration <= 0f)
        {
            ShowCurrency(target);
            return;
        }
        World.Tweens.FromTo(this, shownCurrency, target, v => ShowCurrency((int)MathF.Round(v)), e.UIDuration)
            .SetDelay(e.UIDelay)
            .OnComplete(() => ShowCurrency(target));
    }

    private void ShowCurrency(int value)
    {
        shownCurrency = value;
        if (m_currencyText is not null) m_currencyText.Text = value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The level's bonus goes to the stored balance at once; the coins then carry it to the balance on screen.</summary>
    private void PayLevelReward()
    {
        if (LevelService.GetCurrentLevel() is not { } level || !GameManager.HasInstance) return;
        int bonus = UIWinPanel.Reward(level);
        // The coins leave the panel once it shows, after the last kill's slow motion.
        if (!GameManager.Instance.GetPlayerController().PayLevelReward(LevelService.GetCachedLevel(0), bonus,
                WinSlowMotion.GAME_TIME + COIN_FLY_DELAY + COIN_FLY_DURATION, CURRENCY_COUNT_DURATION))
        {
            // Won again after a restart before Next: the reward was paid with the first win.
            m_winPanel.ShowReward(0);
            return;
        }
        if (bonus > 0 && m_winPanel.m_rewardIcon is { } icon) FlyCurrencyFromScreen(icon.ScreenRect.Centre, WinSlowMotion.GAME_TIME);
    }

    private void UpdateRivalsLeft()
    {
        if (m_rivalsLeftText is null || !GameManager.HasInstance) return;
        int left = 0;
        foreach (var ai in GameManager.Instance.GetAllAIOnWorld())
            if (!ai.IsDeath()) left++;
        m_rivalsLeftText.Text = left switch
        {
            0 => "No rivals left",
            1 => "1 rival left",
            _ => left.ToString(CultureInfo.InvariantCulture) + " rivals left",
        };
    }
}
