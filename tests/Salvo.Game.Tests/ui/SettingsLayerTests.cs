/*
 * Checks the settings layer from the outside: it is opened and closed by key, pointer or direct
 * request, and its alpha, input blocking, stored preferences and the game clock are read
 * afterwards. Most steps depend on timing, because requests made during a fade are dropped, so a
 * test waits the fade out before it toggles again. The layer pauses the clock during play but not
 * before it, and the loss of window focus is a separate reason to stay paused.
 */
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Devices;
using Salvo.Engine.Input;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.Time;
using Salvo.Engine.Tweens;
using Salvo.Engine.UI;

namespace Salvo.Game.Tests.ui;

/// <summary>The settings layer: its switches' images, its fades, the keys that open and close it, and the pause it holds.</summary>
public class SettingsLayerTests : InterfaceTestBase
{
    /// <summary>
    /// Looked up through Interface on each use, so the checks after a level reload do not rest on a
    /// reference kept from before it.
    /// </summary>
    private CanvasGroup Layer => Interface.m_settingsCanvasGroup;
    private UISettingsPanel Panel => Layer.GetComponent<UISettingsPanel>()!;

    private (bool soundOn, bool soundOff, bool vibrateOn, bool vibrateOff) Images =>
        (Panel.m_soundOn.Enabled, Panel.m_soundOff.Enabled, Panel.m_vibrateOn.Enabled, Panel.m_vibrateOff.Enabled);

    /// <summary>
    /// The exact comparisons are deliberate: in the middle of a fade neither FullyOpen nor
    /// FullyClosed holds.
    /// </summary>
    private bool FullyOpen => Layer.Alpha == 1f && Layer.BlocksInput;
    private bool FullyClosed => Layer.Alpha == 0f && !Layer.BlocksInput;

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    public void Each_switch_shows_its_stored_state_and_a_press_turns_it_over(int sound, int vibration)
    {
        // The level is loaded again over stored switches, as a player coming back would find them.
        SoundManager.Instance.ChangeState(sound == 0);
        VibrationManager.Instance.ChangeState(vibration == 0);
        LevelService.RetryLevel(0);
        Frames(30);
        // A stored 0 means on and 1 means off. For sound 0 and vibration 1 the images are (true,
        // false, false, true); the sound press stores 1 and gives (false, true, false, true), and
        // the vibration press stores 0 and gives (false, true, true, false).
        Assert.Equal((sound == 0, sound != 0, vibration == 0, vibration != 0), Images);

        Panel.ChangeSoundState();
        Assert.Equal(sound == 0 ? 1 : 0, Rt.Preferences.GetInt(CommonTypes.SOUND_STATE_KEY));
        Assert.Equal((sound != 0, sound == 0, vibration == 0, vibration != 0), Images);
        Panel.ChangeVibrationState();
        Assert.Equal(vibration == 0 ? 1 : 0, Rt.Preferences.GetInt(CommonTypes.VIBRATION_STATE_KEY));
        Assert.Equal((sound != 0, sound == 0, vibration != 0, vibration == 0), Images);
    }

    [Fact]
    public void The_settings_button_opens_it_and_requests_during_the_fade_are_dropped()
    {
        WaitForCover();
        var settings = ButtonIn(Interface.m_menuCanvasGroup.Node, "Settings Button");
        Tap(settings);
        // IsSettingsOpen is already true while the layer is still fading in, unlike FullyOpen.
        Assert.True(Interface.IsSettingsOpen());
        Press(ActionButtons.Back); // inside the quarter second
        // The same request made in code is dropped like the key, so the fade-in runs to its end.
        Interface.ChangeSettingsPanelState(false);
        Frames(14);
        Assert.True(FullyOpen);
        Assert.True(Interface.IsSettingsOpen());

        Press(ActionButtons.Back);
        Assert.False(FullyClosed); // still fading out
        Press(ActionButtons.Pause); // dropped as well
        // Had the Pause press been taken or queued, the layer would be opening again instead of
        // fully closed.
        Frames(12);
        Assert.True(FullyClosed);
        Press(ActionButtons.Pause);
        Frames(16);
        Assert.True(FullyOpen);
    }

    [Theory]
    [InlineData(ActionButtons.Pause)]
    [InlineData(ActionButtons.Back)]
    [InlineData(ActionButtons.PointerPrimary)]
    public void P_Escape_and_the_cog_open_it_and_the_same_close_it(ActionButtons by)
    {
        WaitForCover();
        Game.StartGame();
        Frames(20);
        // The game canvas and the settings layer each have a button of this name, so the pointer
        // case needs to know which one to tap; the keys ignore the layer.
        void Toggle(Node layer)
        {
            if (by == ActionButtons.PointerPrimary) Tap(ButtonIn(layer, "Settings Button"));
            else Press(by);
            // Longer than the quarter-second fade, as a toggle sent any earlier would be dropped.
            Seconds(0.4f);
        }
        Toggle(Interface.m_gameCanvasGroup.Node);
        Assert.True(FullyOpen);
        Assert.True(Rt.Clock.IsPaused);
        Toggle(Layer.Node); // the cog over the dim, at the place of the one that opened it
        Assert.True(FullyClosed);
        Assert.False(Rt.Clock.IsPaused);
    }

    [Fact]
    public void A_click_on_a_switch_moves_the_focus_ring_to_it()
    {
        WaitForCover();
        Press(ActionButtons.Pause);
        Seconds(0.4f);
        var sound = ButtonIn(Layer.Node, "Sound Button");
        var vibration = ButtonIn(Layer.Node, "Vibration Button");
        Assert.Same(sound, Rt.Interface.Focused);
        Tap(vibration);
        Assert.Same(vibration, Rt.Interface.Focused);
        // The tap both moves the focus and turns the switch off, which stores 1.
        Assert.Equal(1, Rt.Preferences.GetInt(CommonTypes.VIBRATION_STATE_KEY));
        Press(ActionButtons.Confirm); // the keys go on from there
        Assert.Equal(0, Rt.Preferences.GetInt(CommonTypes.VIBRATION_STATE_KEY));
        // Sound still at 0 shows that Confirm went to the vibration switch and not to the one
        // focused on opening.
        Assert.Equal(0, Rt.Preferences.GetInt(CommonTypes.SOUND_STATE_KEY));
    }

    [Fact]
    public void The_volume_sliders_move_with_the_arrows_and_the_pointer_and_store_their_volumes()
    {
        WaitForCover();
        Press(ActionButtons.Pause);
        Seconds(0.4f);
        var sliders = new List<Slider>();
        Layer.Node.GetComponentsInChildren(sliders);
        var effects = sliders.Single(s => s.Node.Name == "Effects Slider");
        var music = sliders.Single(s => s.Node.Name == "Music Slider");
        // The move is held for one frame and let go for one, so each call counts as a separate
        // press of an arrow.
        void Step(float x, float y)
        {
            Input.Move = new System.Numerics.Vector2(x, y);
            Frames(1);
            Input.Move = default;
            Frames(1);
        }
        Step(0f, -1f); // down from the sound switch
        Assert.Same(effects, Rt.Interface.Focused);
        Step(-1f, 0f);
        Step(-1f, 0f);
        Assert.Equal(80, Rt.Preferences.GetInt(CommonTypes.EFFECTS_VOLUME_KEY));
        Assert.Equal(0.8f, Rt.Audio.EffectsVolume, 3);
        Assert.Equal("80%", Panel.m_effectsText!.Text);
        // Left and right change the slider's value and leave the focus where it is; only the
        // vertical step moved it.
        Assert.Same(effects, Rt.Interface.Focused);

        var track = music.GetComponent<UIRect>()!.ScreenRect;
        // A press at 30% of the track's width sets the value directly: 30 is stored as a whole
        // percentage and the audio gets 0.3.
        Input.Pointer = new System.Numerics.Vector2(track.X + 0.3f * track.Width, track.Centre.Y);
        Press(ActionButtons.PointerPrimary);
        Assert.Equal(30, Rt.Preferences.GetInt(CommonTypes.MUSIC_VOLUME_KEY));
        Assert.Equal(0.3f, Rt.Audio.Music.Volume, 3);
        Assert.Equal("30%", Panel.m_musicText!.Text);
        Assert.Same(music, Rt.Interface.Focused);

        // The sound switch is over both: off, nothing is heard; the volumes stay as they were.
        Panel.ChangeSoundState();
        Assert.Equal(0f, Rt.Audio.MasterVolume);
        // Muting works on the master volume alone, so the 80 set above is still there for when
        // sound returns.
        Assert.Equal(80, VolumeManager.Instance.GetEffectsVolume());
    }

    [Fact]
    public void Opened_during_play_it_pauses_the_game_its_fades_run_on_real_time_and_closing_lets_it_go_on()
    {
        WaitForCover();
        Game.StartGame();
        Frames(20);
        Press(ActionButtons.Back);
        // Read after the press that pauses, so an equal time 20 frames later proves that the clock
        // stood still while the fade completed.
        double pausedAt = Rt.Clock.Time;
        Frames(20);
        Assert.True(FullyOpen);
        Assert.Equal(pausedAt, Rt.Clock.Time);
        var close = ButtonIn(Layer.Node, "Close Button");
        Tap(close);
        Frames(20);
        Assert.True(FullyClosed);
        Assert.False(Rt.Clock.IsPaused);
        // One more frame after the close, to see the clock move past the paused time.
        Frames(1);
        Assert.True(Rt.Clock.Time > pausedAt);
    }

    [Fact]
    public void Closing_it_while_the_window_is_in_the_background_leaves_the_game_paused()
    {
        WaitForCover();
        Game.StartGame();
        Press(ActionButtons.Pause);
        Frames(20);
        // Now two things hold the pause, the open layer and the lost focus. Closing the layer
        // lifts only its own, and the clock runs again once the focus is back.
        Input.Buttons = ActionButtons.FocusLost;
        Frames(2);
        Interface.ChangeSettingsPanelState(false);
        Frames(20);
        Assert.True(FullyClosed);
        Assert.True(Rt.Clock.IsPaused);
        Input.Buttons = ActionButtons.None;
        Frames(1);
        Assert.False(Rt.Clock.IsPaused);
    }

    [Fact]
    public void Opened_before_play_it_does_not_hold_the_loading_cover()
    {
        // Requested before the cover has gone. Were the clock paused here, the cover's own wait
        // could not finish.
        Interface.ChangeSettingsPanelState(true);
        Assert.False(Rt.Clock.IsPaused);
        WaitForCover();
        Assert.False(Interface.m_loadingPanel.Node.ActiveSelf);
    }

    [Fact]
    public void While_it_is_open_no_steer_starts_the_level()
    {
        WaitForCover();
        Interface.ChangeSettingsPanelState(true);
        Frames(20);
        // The stick is set directly, past the pointer handling, so the layer's blocking of presses
        // cannot be what keeps the level from starting.
        TouchManager.Instance.GetVariableJoystick()!.SetInput(System.Numerics.Vector2.UnitY);
        Frames(5);
        Assert.Equal(EGameState.STAND_BY, Game.GetGameState());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Play_pressed_while_the_settings_fade_in_does_not_start_a_game_under_them(bool byKey)
    {
        WaitForCover();
        var play = ButtonIn(Interface.m_menuCanvasGroup.Node, "Play Button");
        if (byKey) Press(ActionButtons.Pause);
        else Tap(ButtonIn(Interface.m_menuCanvasGroup.Node, "Settings Button"));
        Assert.True(Interface.IsSettingsOpen());
        if (byKey) Press(ActionButtons.Confirm); // Play still has the focus while the layer fades in
        else Tap(play);
        // The same wait is long enough for a start to show in the double-press test, so STAND_BY
        // here means that the press was refused.
        Seconds(0.5f);
        Assert.Equal(EGameState.STAND_BY, Game.GetGameState());
    }

    [Fact]
    public void Play_pressed_twice_during_the_cross_fade_starts_the_level_once()
    {
        WaitForCover();
        int started = 0;
        // Counts only changes to STARTED, so a second press that got through would make it 2.
        EventService.AddListener<GameStateChangedEvent>(e => started += e.GameState == EGameState.STARTED ? 1 : 0);
        Press(ActionButtons.Confirm);
        Press(ActionButtons.Confirm);
        Seconds(0.5f);
        Assert.Equal(1, started);
    }
}
