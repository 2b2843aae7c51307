/*
 * Plays the win and lose panels through the real input and frame loop, then checks what was
 * stored, announced and drawn. A test waits for the loading cover, ends or starts a level, lets
 * enough frames or seconds pass, and presses buttons directly, by pointer or by key. Level starts
 * are gathered in a list from construction on, while the level counter and the currency are read
 * from the preferences, so a double load or a double payment shows up in either place.
 */
using System.Numerics;
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Audio;
using Salvo.Engine.Devices;
using Salvo.Engine.Input;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.UI;

namespace Salvo.Game.Tests.ui;

/// <summary>The win and lose panels' buttons, the reward a win pays, and buttons that never steer.</summary>
public class ResultPanelTests : InterfaceTestBase
{
    /// <summary>
    /// Ids run one above the level counter: counter 0 starts id 1 and counter 1 starts id 2. The
    /// base constructor runs before the listener is added, so the expected lists hold only the
    /// loads that a test causes.
    /// </summary>
    private readonly List<int> starts = new();

    public ResultPanelTests() => EventService.AddListener<LevelStartEvent>(e => starts.Add(e.Id));

    private int Counter => Rt.Preferences.GetInt(CommonTypes.LEVEL_ID_DATA_KEY);

    /// <summary>
    /// Null means that no player data has been stored at all, which the tests tell apart from a
    /// stored balance of 0.
    /// </summary>
    private int? StoredCurrency => Rt.Preferences.HasKey(CommonTypes.PLAYER_DATA_KEY)
        ? System.Text.Json.JsonDocument.Parse(Rt.Preferences.GetString(CommonTypes.PLAYER_DATA_KEY)).RootElement.GetProperty("Currency").GetInt32()
        : null;

    private void Twice(Button button, string how)
    {
        // Where it was: the first press may load the level, button and all, before the second.
        var at = button.GetComponent<UIRect>()!.ScreenRect.Centre;
        switch (how)
        {
            case "click":
                button.Click();
                button.Click();
                break;
            case "tap":
                Input.Pointer = at;
                Press(ActionButtons.PointerPrimary);
                Press(ActionButtons.PointerPrimary);
                break;
            case "enter":
                Press(ActionButtons.Confirm);
                Press(ActionButtons.Confirm);
                break;
            // Going from PointerPrimary straight to Confirm releases the pointer and presses the
            // key in the same frame, so one update sees both ways of pressing the button.
            case "tap and enter in one frame":
                Input.Pointer = at;
                Input.Buttons = ActionButtons.PointerPrimary;
                Frames(1);
                Input.Buttons = ActionButtons.Confirm;
                Frames(1);
                Input.Buttons = ActionButtons.None;
                break;
        }
    }

    [Theory]
    [InlineData("click")]
    [InlineData("tap")]
    [InlineData("enter")]
    [InlineData("tap and enter in one frame")]
    public void Next_pressed_twice_loads_the_next_level_once(string how)
    {
        WaitForCover();
        Win();
        PastWinSlowMotion();
        Seconds(0.4f);
        var next = Interface.m_winPanel.m_nextButton!;
        // The enter case sends its key to whatever holds the focus, so the test first makes sure
        // that this is Next.
        Assert.Same(next, Rt.Interface.Focused);
        Twice(next, how);
        Frames(30);
        // A second load would leave the counter at 2 and add another id after the 2 in the list.
        Assert.Equal(1, Counter);
        Assert.Equal(new[] { 2 }, starts);
        Assert.Equal(1, LevelService.GetCurrentLevel()!.Id);
    }

    [Theory]
    [InlineData("click")]
    [InlineData("tap")]
    [InlineData("enter")]
    public void Retry_pressed_twice_loads_the_level_again_once_and_earns_nothing(string how)
    {
        WaitForCover();
        Lose();
        Seconds(0.4f);
        var retry = Interface.m_losePanel.m_retryButton!;
        Twice(retry, how);
        Frames(30);
        // Retry keeps the counter at 0, so the one start carries id 1 again.
        Assert.Equal(0, Counter);
        Assert.Equal(new[] { 1 }, starts);
        Assert.Null(StoredCurrency);
        Assert.Equal("0", Interface.m_currencyText!.Text);
    }

    [Fact]
    public void A_win_stores_the_level_bonus_at_once_and_the_balance_counts_up_as_the_coins_land()
    {
        // The halfway check below needs a bonus of at least 2, as its range runs from 1 to bonus -
        // 1.
        int bonus = LevelService.GetCurrentLevel()!.EndGameBonusCurrency;
        var announced = new List<int>();
        EventService.AddListener<CurrencyUpdatedEvent>(e => announced.Add(e.Currency));
        WaitForCover();
        Win();
        Assert.Equal(bonus, StoredCurrency);
        Assert.Equal(new[] { bonus }, announced);
        Assert.Equal("+" + bonus, Interface.m_winPanel.m_rewardText!.Text);
        // The stored balance is already the full bonus here, but the shown one waits for the
        // coins.
        Assert.Equal("0", Interface.m_currencyText!.Text);
        Frames(1);
        var coins = Interface.m_flyLayer!.Children;
        Assert.Equal(InterfaceManager.FLYING_COIN_COUNT, coins.Count);
        Assert.All(coins, c => Assert.False(c.ActiveSelf)); // none shows before it leaves

        // The coins' timings are in game time, which the last kill's slow motion stretches at first.
        Seconds(WinSlowMotion.DURATION - WinSlowMotion.DURATION * WinSlowMotion.TIME_SCALE);
        // The wait before this one makes up the game time lost to slow motion: a duration D at
        // scale s advances only D * s, leaving D - D * s to add. This one then covers the delay,
        // one coin's flight and half the count, so the text must be strictly between 0 and the
        // bonus.
        Seconds(InterfaceManager.COIN_FLY_DELAY + InterfaceManager.COIN_FLY_DURATION + 0.5f * InterfaceManager.CURRENCY_COUNT_DURATION);
        int halfway = int.Parse(Interface.m_currencyText.Text, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(halfway, 1, bonus - 1);
        // The stagger of all the coins is added so that the last one has landed and left the layer
        // too.
        Seconds(InterfaceManager.CURRENCY_COUNT_DURATION + InterfaceManager.FLYING_COIN_COUNT * InterfaceManager.COIN_STAGGER);
        Assert.Equal(bonus.ToString(System.Globalization.CultureInfo.InvariantCulture), Interface.m_currencyText.Text);
        Assert.Empty(Interface.m_flyLayer.Children);

        // The next level shows the stored balance from its start.
        Interface.m_winPanel.NextLevel();
        Frames(30);
        Assert.Equal(bonus.ToString(System.Globalization.CultureInfo.InvariantCulture), Interface.m_currencyText!.Text);
        Assert.Equal(bonus, StoredCurrency);
    }

    [Fact]
    public void A_level_won_again_on_a_counter_already_paid_shows_plus_nothing_and_flies_no_coins()
    {
        // As after a win, a kill before Next and a start on the same counter.
        Rt.Preferences.SetInt(CommonTypes.REWARD_LEVEL_DATA_KEY, LevelService.GetCachedLevel(0));
        WaitForCover();
        Win();
        Assert.Null(StoredCurrency); // nothing paid, so nothing stored
        Assert.Equal("+0", Interface.m_winPanel.m_rewardText!.Text);
        // The paid win has its coins in the layer after one frame, so the same wait here makes an
        // empty layer meaningful.
        Frames(1);
        Assert.Empty(Interface.m_flyLayer!.Children);
    }

    [Fact]
    public void A_press_on_a_button_never_steers_however_far_it_is_dragged()
    {
        WaitForCover();
        Game.StartGame();
        Frames(20);
        var stick = TouchManager.Instance.GetVariableJoystick()!;
        var pause = ButtonIn(Interface.m_gameCanvasGroup.Node, "Settings Button");
        var on = pause.GetComponent<UIRect>()!.ScreenRect.Centre;
        Input.Pointer = on;
        Input.Buttons = ActionButtons.PointerPrimary;
        Frames(1);
        // The pointer moves 300 by 200, about 360 units from where it went down, while the button
        // is still held. A stick that had taken this press would show a deflection.
        Input.Pointer = on - new Vector2(300f, -200f);
        Frames(3);
        Assert.Equal(Vector2.Zero, stick.Deflection);
        Input.Buttons = ActionButtons.None;
        Frames(1);
        Assert.False(Interface.IsSettingsOpen()); // released off it: no click either

        // A plain tap on the same button does open the settings, so the earlier result came from
        // the release off it and not from a dead button.
        Tap(pause);
        Assert.Equal(Vector2.Zero, stick.Deflection);
        Assert.True(Interface.IsSettingsOpen());
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_button_sounds_and_shakes_only_when_it_can_be_pressed(bool interactable, int expected)
    {
        var sound = SoundManager.Instance;
        var tick = new AudioClip("tick", 0.1f);
        // The tag must equal the button's m_soundTag, which is how the press finds this clip.
        sound.Sounds.Add(new Sound { Tag = "TICK", Clips = new AudioClip?[] { tick }, Source = sound.Node.AddComponent(new AudioSource()) });
        var node = new Node("Button");
        node.AddComponent(new UIRect { Size = new Vector2(100f, 100f), AnchoredPosition = new Vector2(0f, -250f) });
        node.AddComponent(new Image());
        var button = node.AddComponent(new EButton { m_soundTag = "TICK", Interactable = interactable });
        Rt.Spawn(node, Interface.m_menuCanvasGroup.Node);
        WaitForCover();
        var haptics = (HapticRequests)Rt.Haptics;
        // The count is compared as a difference, so requests made before the press do not matter.
        int hapticsBefore = haptics.Count;
        button.Click();
        Assert.Equal(expected, Rt.Audio.PlaysOf(tick));
        Assert.Equal(expected, haptics.Count - hapticsBefore);
        Tap(button);
        // The direct click and the tap each ask for one shake, so an interactable button reaches 2
        // and a disabled one stays at 0.
        Assert.Equal(expected * 2, haptics.Count - hapticsBefore);
    }
}
