/*
 * Steers the player through a level scene and checks how speed, facing and position follow the
 * stick. Steer feeds the shared joystick, Frames advances the simulation, and the assertions then
 * read the player's node, speed and animator. The stick keeps its last input until Steer is called
 * again, so one call drives a whole run of frames. StartGame comes before the steering except in
 * the first test, where the stick itself has to start the game.
 */
using System.Numerics;
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Mathematics;
using Salvo.Engine.Rendering;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.UI;
using Salvo.Game.Tests.flow;

namespace Salvo.Game.Tests.characters;

public class PlayerMovementTests : LevelSceneTestBase
{
    private PlayerComponent Player => Game.GetPlayerComponent();
    private Joystick Stick => TouchManager.Instance.GetVariableJoystick()!;

    private void Steer(float x, float y)
    {
        // With no dead zone, a small deflection such as the 0.1 of the threshold test reaches the
        // player instead of being swallowed by the stick.
        Stick.DeadZone = 0f;
        Stick.SetInput(new Vector2(x, y));
    }

    [Fact]
    public void Standing_by_nobody_moves_and_the_first_steer_starts_the_game()
    {
        var start = Player.Node.Position;
        Assert.False(Player.IsCanMove());
        Assert.Equal("Me", Player.GetDisplayName());
        Steer(1f, 0f);
        Frames(1);
        Assert.Equal(EGameState.STARTED, Game.GetGameState());
        Frames(30);
        Assert.True(Player.Node.Position.X > start.X + 1f);
        Assert.True(Angles.Angle(Player.Node.Forward, Vector3.UnitX) < 0.1f);
    }

    [Fact]
    public void Released_the_player_coasts_along_its_facing_while_the_speed_decays()
    {
        Game.StartGame();
        Steer(0f, 1f);
        Frames(60);
        float top = Player.GetSpeed();
        Assert.Equal(Settings.PlayerSpeed, top, 1);
        Steer(0f, 0f);
        var facing = Player.Node.Forward;
        var before = Player.Node.Position;
        Frames(1);
        // One frame takes the fraction PlayerLerpSpeed * Dt off the speed, so the player is still
        // moving along z in the same frame.
        Assert.Equal(top * (1f - Settings.PlayerLerpSpeed * Dt), Player.GetSpeed(), 3);
        Assert.True(Player.Node.Position.Z > before.Z);
        Assert.Equal(facing, Player.Node.Forward);
    }

    [Fact]
    public void A_deflection_of_exactly_the_threshold_moves_without_turning_and_past_one_counts_as_one()
    {
        Game.StartGame();
        var facing = Player.Node.Forward;
        Steer(0.1f, 0f);
        Frames(10);
        Assert.Equal(facing, Player.Node.Forward);
        Assert.True(Player.GetSpeed() > 0f);
        Steer(3f, 3f); // clamped per axis to (1, 1): length above 1
        Frames(120);
        Assert.Equal(Settings.PlayerSpeed, Player.GetSpeed(), 1);
    }

    [Fact]
    public void Running_diagonally_into_an_edge_slides_along_it()
    {
        Game.StartGame();
        Steer(1f, 0f);
        Frames(200); // into the right-hand edge
        float edge = Player.Node.Position.X;
        Assert.True(Rt.Navigation.SamplePosition(Player.Node.Position, CommonTypes.DEFAULT_NAVIGATION_THRESHOLD, out _));
        Steer(0.7f, 0.7f);
        float z = Player.Node.Position.Z;
        Frames(40);
        Assert.Equal(edge, Player.Node.Position.X, 1);
        Assert.True(Player.Node.Position.Z > z + 1f, "it should slide along the edge");
    }

    [Fact]
    public void Once_the_game_is_won_the_player_stops_at_once()
    {
        Game.StartGame();
        Steer(0f, 1f);
        Frames(30);
        float speed = Player.GetSpeed();
        // Health is written directly, so no damage runs and the win has to be noticed by the
        // CheckGameState call that follows.
        foreach (var ai in Game.GetAllAIOnWorld()) ai.health = 0;
        Game.CheckGameState();
        var at = Player.Node.Position;
        Frames(10);
        Assert.Equal(at, Player.Node.Position);
        // The stored speed keeps its last value after the win: standing still shows in the
        // position and in the animator's zero, not in GetSpeed.
        Assert.Equal(speed, Player.GetSpeed());
        Assert.Equal(0f, Player.Node.GetComponent<Animator>()!.GetFloat(CommonTypes.ANIMATOR_SPEED));
    }
}
