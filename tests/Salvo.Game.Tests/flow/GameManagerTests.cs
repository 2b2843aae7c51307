/*
 * Checks the match that a booted level scene holds: its starting world, its state changes, its win
 * check and the collections it hands out. The base constructor boots the fixture content, runs
 * three frames and records each state change in States, so a test begins in STAND_BY with the
 * level already built. Tests then drive the match by direct calls and run further frames only
 * where an effect has to settle.
 */
using System.Numerics;
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.SceneGraph;

namespace Salvo.Game.Tests.flow;

public class GameManagerTests : LevelSceneTestBase
{
    [Fact]
    public void The_start_step_builds_the_world_and_stands_by()
    {
        var level = Settings.Levels[0];
        // One entry exactly, so a repeated STAND_BY announcement would fail here too.
        Assert.Equal(new[] { EGameState.STAND_BY }, States);
        Assert.Equal(EGameState.STAND_BY, Game.GetGameState());
        var ais = Game.GetAllAIOnWorld();
        Assert.Equal(level.AISpawnDatas.Length, ais.Count);
        for (int i = 0; i < ais.Count; i++)
        {
            Assert.Equal(i, ais[i].GetSpawnIndex());
            Assert.Equal(level.AISpawnDatas[i].Position, ais[i].Node.Position);
            Assert.Contains(ais[i].GetDisplayName(), Settings.AINames);
            Assert.Equal(Settings.StickmanHealth, ais[i].GetHealth());
        }
        Assert.Equal(level.PlayerPosition, Game.GetPlayerComponent().Node.Position);
        Assert.Same(level.Theme.SkyBox, Rt.Sky);
        Assert.NotNull(Game.GetLevelComponent());
        Assert.True(Rt.Navigation.SamplePosition(level.PlayerPosition, 0.1f, out _));
        Assert.Equal(60, Rt.TargetFrameRate);
        Assert.Same(Game.GetPlayerController().GetView<PlayerView>(), Game.GetPlayerView());
    }

    /// <summary>
    /// STAND_BY can only move on to STARTED in these rows, STARTED accepts every change tried, even
    /// to itself, and WIN and LOSE are final. An accepted change raises one event; a refused one
    /// raises none and leaves the state alone.
    /// </summary>
    [Theory]
    [InlineData(EGameState.STAND_BY, EGameState.WIN, false)]
    [InlineData(EGameState.STAND_BY, EGameState.LOSE, false)]
    [InlineData(EGameState.STAND_BY, EGameState.STARTED, true)]
    [InlineData(EGameState.STARTED, EGameState.STARTED, true)]
    [InlineData(EGameState.STARTED, EGameState.STAND_BY, true)]
    [InlineData(EGameState.STARTED, EGameState.WIN, true)]
    [InlineData(EGameState.LOSE, EGameState.WIN, false)]
    [InlineData(EGameState.WIN, EGameState.LOSE, false)]
    [InlineData(EGameState.WIN, EGameState.STARTED, false)]
    public void The_state_change_guard(EGameState from, EGameState to, bool accepted)
    {
        // WIN and LOSE are refused from STAND_BY, so reaching either as a starting state means
        // passing through STARTED first.
        if (from != EGameState.STAND_BY) Game.StartGame();
        if (from is EGameState.LOSE or EGameState.WIN) Game.ChangeGameState(from);
        States.Clear();
        Game.ChangeGameState(to);
        Assert.Equal(accepted ? to : from, Game.GetGameState());
        Assert.Equal(accepted ? new[] { to } : Array.Empty<EGameState>(), States);
    }

    /// <summary>
    /// Puts a missile into the running match, forced straight into the given state without being
    /// fired by anyone.
    /// </summary>
    private MissileComponent Missile(EMissileState state)
    {
        var missile = Rt.Instantiate(Settings.missilePrefab, Vector3.Zero, Quaternion.Identity);
        missile.Join(Match);
        missile.UpdateState(state);
        return missile;
    }

    [Fact]
    public void The_last_ai_death_kills_the_missiles_in_flight_and_wins()
    {
        Game.StartGame();
        var flying = new[] { Missile(EMissileState.FIRED_UP), Missile(EMissileState.FIRED_UP) };
        var lying = Missile(EMissileState.READY_FOR_COLLECT);
        var ais = Game.GetAllAIOnWorld();
        // Health is written directly instead of through Damage, so the explicit CheckGameState
        // call is what evaluates the deaths.
        ais[0].health = 0;
        Game.CheckGameState();
        Assert.Equal(EGameState.STARTED, Game.GetGameState()); // one still lives
        foreach (var ai in ais) ai.health = 0;
        Game.CheckGameState();
        Frames(1);
        Assert.Equal(EGameState.WIN, Game.GetGameState());
        Assert.All(flying, m => Assert.False(EngineObject.IsAlive(m)));
        Assert.True(EngineObject.IsAlive(lying));

        Game.ChangeGameState(EGameState.LOSE); // the player dying afterwards changes nothing
        Assert.Equal(EGameState.WIN, Game.GetGameState());
    }

    /// <summary>
    /// Ending the flying missiles does not depend on the win being accepted: the guard refuses WIN
    /// from STAND_BY, yet the missile is gone.
    /// </summary>
    [Fact]
    public void The_win_check_in_stand_by_still_ends_missiles_but_does_not_win()
    {
        var flying = Missile(EMissileState.FIRED_UP);
        foreach (var ai in Game.GetAllAIOnWorld()) ai.health = 0;
        Game.CheckGameState();
        Frames(1);
        Assert.Equal(EGameState.STAND_BY, Game.GetGameState());
        Assert.False(EngineObject.IsAlive(flying));
    }

    [Fact]
    public void The_world_queries_hand_out_new_collections_except_the_ai_list()
    {
        var all = Game.GetAllStickmanOnWorld();
        Assert.Same(Game.GetPlayerComponent(), all[0]);
        // The player comes first, then the AIs in the order of their own list.
        Assert.Equal(Game.GetAllAIOnWorld(), all.Skip(1));
        all.Clear();
        Assert.NotEmpty(Game.GetAllStickmanOnWorld());
        // The AI list is one shared instance, so a caller that changed it would change what every
        // later caller sees.
        Assert.Same(Game.GetAllAIOnWorld(), Game.GetAllAIOnWorld());

        var floor = Game.GetLevelComponent()!.floors[0];
        var missiles = Game.GetAllMissilesOnWorld();
        Assert.Equal(floor.missiles, missiles);
        Assert.NotSame(missiles, Game.GetAllMissilesOnWorld());
    }
}
