/*
 * Checks how long the loading cover stays over a reloaded level and what it keeps from the game
 * meanwhile. Reload retries the level and notes the game time at which it stands by; the tests
 * measure or act from that moment. Pointer and key input come from the base class's held input,
 * and a steer from a second input source.
 */
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Input;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.Time;

namespace Salvo.Game.Tests.ui;

/// <summary>The loading cover of a level loaded again: up from stand-by for exactly one second of game time.</summary>
public class LoadingCoverTests : InterfaceTestBase
{
    /// <summary>
    /// Game time of the latest stand-by; negative until one has been heard.
    /// </summary>
    private double standByAt = -1;

    private void Reload()
    {
        // Listens before the retry is asked for, so the stand-by cannot be missed.
        EventService.AddListener<GameStateChangedEvent>(e =>
        {
            if (e.GameState == EGameState.STAND_BY) standByAt = Rt.Clock.Time;
        });
        LevelService.RetryLevel(0);
        // Stops in the very frame of the stand-by, so a test starts with the whole cover time
        // ahead; after 120 frames without one it gives up and fails below.
        for (int i = 0; i < 120 && standByAt < 0; i++) Frames(1);
        Assert.True(standByAt >= 0, "the level never stood by");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void The_cover_hides_one_second_of_game_time_after_stand_by_whatever_the_time_scale(float timeScale)
    {
        Reload();
        Rt.Clock.TimeScale = timeScale;
        var cover = Interface.m_loadingPanel.Node;
        // Measured on the game clock, so at half speed the loop takes twice as many frames. The
        // small tolerance absorbs rounding in the summed time, which could otherwise ask for one
        // more frame with the cover already gone.
        while (Rt.Clock.Time - standByAt < UILoadingPanel.COVER_DURATION - 1e-6)
        {
            Assert.True(cover.ActiveSelf, $"hidden after {Rt.Clock.Time - standByAt:F4} s");
            Frames(1);
        }
        Assert.False(cover.ActiveSelf);
        Frames(120);
        Assert.False(cover.ActiveSelf);
    }

    [Fact]
    public void Load_progress_changes_nothing_on_the_cover()
    {
        Reload();
        var cover = Interface.m_loadingPanel.Node;
        // Finished loading must not lift the cover early, and the half progress sent after it has
        // gone must not bring it back.
        EventService.DispatchEvent(new LoadLevelProgressEvent { Name = SceneAuthoring.LevelScene, Progress = 1f });
        EventService.DispatchEvent(new LoadLevelEvent { Name = SceneAuthoring.LevelScene });
        Assert.True(cover.ActiveSelf);
        WaitForCover();
        EventService.DispatchEvent(new LoadLevelProgressEvent { Name = SceneAuthoring.LevelScene, Progress = 0.5f });
        Assert.False(cover.ActiveSelf);
    }

    [Fact]
    public void While_up_it_takes_the_pointer_and_the_keys()
    {
        Reload();
        var play = ButtonIn(Interface.m_menuCanvasGroup.Node, "Play Button");
        Tap(play);
        Press(ActionButtons.Confirm);
        Assert.Equal(EGameState.STAND_BY, Game.GetGameState());
        WaitForCover();
        // The same tap that did nothing under the cover now starts play, which proves that it was
        // aimed at the button all along.
        Tap(play);
        Assert.Equal(EGameState.STARTED, Game.GetGameState());
    }

    /// <summary>A steer held from the Retry press through the cover: by keys, or by a drag that began on the cover.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_steer_held_through_the_cover_starts_play_the_moment_it_lifts(bool drag)
    {
        Reload();
        var cover = Interface.m_loadingPanel.Node;
        var steer = new SteerInput();
        Rt.AddInputSource(steer);
        if (drag)
        {
            // The pointer goes down while the cover is up and then moves 100 units without being
            // released, so the press itself began on the cover.
            steer.Pointer = new System.Numerics.Vector2(400f, 400f);
            steer.Held = true;
            Frames(2);
            steer.Pointer = new System.Numerics.Vector2(400f, 300f);
        }
        else steer.Move = System.Numerics.Vector2.UnitY;
        while (cover.ActiveSelf)
        {
            Assert.Equal(EGameState.STAND_BY, Game.GetGameState());
            Frames(1);
        }
        // The loop ends in the frame that hides the cover; one more lets the held steer reach the
        // game.
        Frames(1);
        Assert.Equal(EGameState.STARTED, Game.GetGameState());
    }

    private sealed class SteerInput : IInputSource
    {
        public System.Numerics.Vector2 Move;
        public System.Numerics.Vector2 Pointer;
        public bool Held;

        public void WriteActions(Runtime runtime, ActionState actions)
        {
            var current = actions.Current;
            current.Move = Move;
            if (Held)
            {
                current.Pointer = Pointer;
                // The base class's HeldInput clears this bit in each frame, so the drag holds only
                // if this source writes after it.
                current.Buttons |= ActionButtons.PointerPrimary;
            }
            actions.Current = current;
        }
    }
}
