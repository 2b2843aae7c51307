/*
 * Checks when a press starts a level, retries a lost one or goes on after a win. A press is a
 * stick or confirm input that begins from rest, and after a result it counts only once that has
 * been shown for a while. The tests keep the GameManager from before a press and compare it with
 * the current one, since loading a level replaces it.
 */
using System.Numerics;
using KESTREL;
using Salvo.Engine;
using Salvo.Game.Tests.flow;

namespace Salvo.Game.Tests.ui;

public class PressToPlayTests : LevelSceneTestBase
{
    private Joystick Stick => TouchManager.Instance.GetVariableJoystick()!;
    private Label Message => Rt.FindObjectOfType<PressToPlayControl>()!.m_message!;

    /// <summary>A fresh steer: from rest, one frame in a direction, then released.</summary>
    private void Tap(Vector2 direction)
    {
        // The release runs no frame of its own; it is seen in the next frame the caller steps.
        Stick.SetInput(direction);
        Frames(1);
        Stick.SetInput(Vector2.Zero);
    }

    /// <summary>Holds confirm on the frames the script says, as a bot or a replay would.</summary>
    private sealed class ConfirmSource : IInputSource
    {
        public bool Hold;
        public void WriteActions(Runtime runtime, ActionState actions)
        {
            var current = actions.Current;
            // Only adds its own bit, so the other buttons in the record stay as they were.
            if (Hold) current.Buttons |= ActionButtons.Confirm;
            actions.Current = current;
        }
    }

    private void Lose()
    {
        var player = Game.GetPlayerComponent();
        // One point a hit, as many hits as the health setting, so the player dies on the last.
        for (int i = 0; i < Settings.StickmanHealth; i++) player.Damage(1);
    }

    [Fact]
    public void A_lost_level_is_retried_only_on_a_fresh_press_once_its_result_has_been_shown()
    {
        Assert.Equal(PressToPlayControl.START_TEXT, Message.Text);
        Stick.SetInput(Vector2.UnitY); // steering starts the level, and is held through the loss
        Frames(1);
        Assert.Equal(EGameState.STARTED, Game.GetGameState());
        Assert.Equal("", Message.Text);
        Lose();
        var lost = Game;
        Frames(1);
        Assert.Equal(PressToPlayControl.LOST_TEXT, Message.Text);
        // 90 frames are 1.5 s at 60 a second, long enough for the message to gain its hint to
        // continue, which shows that a press would now be taken.
        Frames(90);
        Assert.Same(lost, GameManager.Instance); // a held steer is no press
        Assert.Equal(PressToPlayControl.LOST_TEXT + PressToPlayControl.CONTINUE_HINT, Message.Text);

        Stick.SetInput(Vector2.Zero);
        // One frame at rest is needed, or the next steer would pass for the held one.
        Frames(1);
        Tap(Vector2.UnitY);
        Frames(30);
        Assert.NotSame(lost, GameManager.Instance);
        Assert.Equal(EGameState.STAND_BY, GameManager.Instance.GetGameState());
        Assert.Equal(0, LevelService.GetCurrentLevel()!.Id);
    }

    [Fact]
    public void A_press_right_after_a_win_is_not_taken_for_the_next_level()
    {
        Game.StartGame();
        foreach (var ai in Game.GetAllAIOnWorld())
            for (int i = 0; i < Settings.StickmanHealth; i++) ai.Damage(1);
        var won = Game;
        Assert.Equal(EGameState.WIN, won.GetGameState());
        Frames(10);
        // Too early, 10 frames after the win. The 30 frames that follow also show that the press
        // is not kept for later; the second tap comes some 80 frames after the win and is taken.
        Tap(Vector2.UnitX);
        Frames(30);
        Assert.Same(won, GameManager.Instance);
        Frames(40);
        Tap(Vector2.UnitX);
        Frames(30);
        Assert.NotSame(won, GameManager.Instance);
        // Ids count from zero, so this is the second level.
        Assert.Equal(1, LevelService.GetCurrentLevel()!.Id);
    }

    [Fact]
    public void Confirm_starts_the_level_and_a_fresh_confirm_goes_on_after_the_result()
    {
        var confirm = new ConfirmSource { Hold = true };
        Rt.AddInputSource(confirm);
        Frames(1);
        Assert.Equal(EGameState.STARTED, Game.GetGameState());
        Lose();
        var lost = Game;
        Frames(90); // held since the start: no press
        Assert.Same(lost, GameManager.Instance);
        confirm.Hold = false;
        // The release must last a frame to be seen; without it the confirm would count as held
        // without a break.
        Frames(1);
        confirm.Hold = true;
        Frames(30);
        Assert.NotSame(lost, GameManager.Instance);
        // Still held through the load: the new level waits for a fresh press.
        Assert.Equal(EGameState.STAND_BY, GameManager.Instance.GetGameState());
    }
}
