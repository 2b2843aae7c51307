/*
 * Drives the first level through its game states and checks what the interface shows in each:
 * layer alphas and input blocking, result panels, coins, the joystick and the count of rivals. The
 * base class supplies the running level. A test moves it on by game calls such as StartGame, Win
 * and Lose, or by the stick and keys, then steps frames and reads the interface. Where the loading
 * cover would get in the way, the test waits it out with WaitForCover first.
 */
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Devices;
using Salvo.Engine.Input;
using Salvo.Engine.SceneGraph;

namespace Salvo.Game.Tests.ui;

/// <summary>What each game state does to the interface's layers, panels and the joystick.</summary>
public class InterfaceStateTests : InterfaceTestBase
{
    private bool JoystickShown => TouchManager.Instance.GetVariableJoystick()!.Node.ActiveInHierarchy;

    /// <summary>
    /// Joins the visible state into one string, so that a single comparison covers it all and a
    /// failure prints both sides. The saved player data is included too, so a state that wrote to
    /// it would also be noticed.
    /// </summary>
    private string Snapshot()
    {
        var m = Interface;
        return string.Join(" ", new object[]
        {
            JoystickShown, m.m_menuCanvasGroup.Alpha, m.m_menuCanvasGroup.BlocksInput, m.m_gameCanvasGroup.Alpha, m.m_gameCanvasGroup.BlocksInput,
            m.m_winPanel.m_canvasGroup.Alpha, m.m_winPanel.m_canvasGroup.BlocksInput, m.m_losePanel.m_canvasGroup.Alpha, m.m_losePanel.m_canvasGroup.BlocksInput,
            m.m_loadingPanel.Node.ActiveSelf, m.m_leaderBoardPanel.GetUIPlayers().Count, Rt.Preferences.GetString(CommonTypes.PLAYER_DATA_KEY),
        });
    }

    [Theory]
    [InlineData(EGameState.NONE)]
    [InlineData(EGameState.GAME_STATE_01)]
    [InlineData(EGameState.GAME_STATE_02)]
    [InlineData(EGameState.GAME_STATE_03)]
    [InlineData(EGameState.GAME_STATE_04)]
    [InlineData(EGameState.GAME_STATE_05)]
    public void The_states_without_a_meaning_change_nothing_on_screen(EGameState state)
    {
        // The snapshot holds the loading panel's active flag, so the cover must not lift between
        // the two snapshots: the 30 frames in between have to stay shorter than what is left of
        // it.
        Frames(5);
        var before = Snapshot();
        // The handler is called directly instead of dispatching the event, so the game keeps its
        // own state and only the interface reacts.
        Interface.OnGameStateChanged(new GameStateChangedEvent { GameState = state });
        Frames(30);
        Assert.Equal(before, Snapshot());
    }

    [Fact]
    public void Stand_by_builds_the_leaderboard_once_and_shows_the_menu_over_a_covered_level()
    {
        // The player and two rivals make three rows, matching "2 rivals left" below; a second
        // build that added rows would raise the count.
        Assert.Equal(3, Interface.m_leaderBoardPanel.GetUIPlayers().Count);
        Assert.True(Interface.m_loadingPanel.Node.ActiveSelf);
        Assert.Equal(1f, Interface.m_menuCanvasGroup.Alpha);
        Assert.Equal(0f, Interface.m_gameCanvasGroup.Alpha);
        Assert.All(Interface.m_levelTexts, l => Assert.Equal("Level 1", l.Text));
        Assert.Equal("2 rivals left", Interface.m_rivalsLeftText!.Text);
    }

    [Fact]
    public void Starting_shows_the_joystick_and_cross_fades_the_menu_into_the_game_layer_in_a_quarter_second()
    {
        WaitForCover();
        Game.StartGame();
        Assert.True(JoystickShown);
        Frames(7); // under 0.25 s: halfway, and input still goes where it went
        Assert.InRange(Interface.m_menuCanvasGroup.Alpha, 0.01f, 0.99f);
        Assert.True(Interface.m_menuCanvasGroup.BlocksInput);
        Assert.False(Interface.m_gameCanvasGroup.BlocksInput);
        // Together with the 7 frames above this makes 17, about 0.28 s at 60 frames a second, just
        // past the quarter second. Input blocking changes hands only by the end of the fade.
        Frames(10);
        Assert.Equal((0f, false, 1f, true), (Interface.m_menuCanvasGroup.Alpha, Interface.m_menuCanvasGroup.BlocksInput,
            Interface.m_gameCanvasGroup.Alpha, Interface.m_gameCanvasGroup.BlocksInput));
    }

    [Theory]
    [InlineData(EGameState.LOSE)]
    [InlineData(EGameState.WIN)]
    public void A_finished_game_hides_the_joystick_before_its_panel_begins_to_fade_in(EGameState result)
    {
        WaitForCover();
        UIPanel panel = result == EGameState.WIN ? Interface.m_winPanel : Interface.m_losePanel;
        var group = result == EGameState.WIN ? Interface.m_winPanel.m_canvasGroup : Interface.m_losePanel.m_canvasGroup;
        // Stays null if Initialized is never raised, and Assert.False fails on null as well as on
        // true, so a panel that is never shown cannot pass.
        bool? joystickAtShow = null;
        panel.Initialized += _ => joystickAtShow = JoystickShown;
        if (result == EGameState.WIN) Win();
        else Lose();
        Assert.False(joystickAtShow);
        // No frame has run since the last kill, so the fade cannot have begun yet.
        Assert.Equal(0f, group.Alpha);
        // Only a win holds its panel back for the slow motion; after a loss the 16 frames below
        // are enough for the whole fade.
        if (result == EGameState.WIN) PastWinSlowMotion();
        Frames(16);
        Assert.Equal((1f, true), (group.Alpha, group.BlocksInput));
        var other = result == EGameState.WIN ? Interface.m_losePanel.m_canvasGroup : Interface.m_winPanel.m_canvasGroup;
        Assert.Equal(0f, other.Alpha);
    }

    [Fact]
    public void The_win_panel_and_its_coins_wait_for_the_last_kills_slow_motion()
    {
        WaitForCover();
        Win();
        // Stops at nine tenths of the slow motion, when neither panel nor coins may show. The next
        // wait adds the remaining tenth, the fade and a margin of 0.05 s.
        Seconds(WinSlowMotion.DURATION * 0.9f);
        Assert.Equal(0f, Interface.m_winPanel.m_canvasGroup.Alpha);
        Assert.Equal(0, FlyingCoins());
        Seconds(WinSlowMotion.DURATION * 0.1f + UIPanel.FADE_DURATION + 0.05f);
        Assert.Equal(1f, Interface.m_winPanel.m_canvasGroup.Alpha);
        Seconds(InterfaceManager.COIN_FLY_DELAY);
        Assert.True(FlyingCoins() > 0, "no coin left the panel once it showed");
    }

    /// <summary>
    /// Counts active children only, so a coin that lies inactive in the layer is not taken for a
    /// flying one.
    /// </summary>
    private int FlyingCoins() => Interface.m_flyLayer!.Children.Count(coin => coin.ActiveSelf);

    [Fact]
    public void Deaths_count_down_the_rivals_left()
    {
        Game.StartGame();
        KillAll(new StickmanComponent[] { Game.GetAllAIOnWorld()[0] });
        Assert.Equal("1 rival left", Interface.m_rivalsLeftText!.Text);
        // The whole list may be passed although its first rival is dead: KillAll damages a
        // stickman only while it is not dead.
        KillAll(Game.GetAllAIOnWorld());
        Assert.Equal("No rivals left", Interface.m_rivalsLeftText.Text);
    }

    [Fact]
    public void A_first_steer_starts_the_level()
    {
        var stick = TouchManager.Instance.GetVariableJoystick()!;
        // The steer has to come after the cover; the stand-by check then shows that the wait alone
        // did not start the level.
        WaitForCover();
        Assert.Equal(EGameState.STAND_BY, Game.GetGameState());
        stick.SetInput(System.Numerics.Vector2.UnitY);
        Frames(1);
        Assert.Equal(EGameState.STARTED, Game.GetGameState());
    }

    [Fact]
    public void Enter_presses_play_once_the_cover_is_gone_and_not_before()
    {
        // Press releases the key again after one frame, so this early press cannot linger until
        // the cover lifts and start the level then.
        Press(ActionButtons.Confirm);
        Assert.Equal(EGameState.STAND_BY, Game.GetGameState());
        WaitForCover();
        Press(ActionButtons.Confirm);
        Assert.Equal(EGameState.STARTED, Game.GetGameState());
    }
}
