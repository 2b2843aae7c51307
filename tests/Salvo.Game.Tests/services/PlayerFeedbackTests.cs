/*
 * Counts sounds and haptic requests around single actions in a running level. The constructor
 * disables the rivals and starts the game, so that what a test does is what changes the counts.
 * Each test reads the counts, acts, runs frames where the action needs them, and compares. Sounds
 * are counted per table key through the audio device's plays of that key's clips, haptics through
 * the recording HapticRequests device.
 */
using System.Numerics;
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Devices;
using Salvo.Engine.SceneGraph;
using Salvo.Game.Tests.flow;

namespace Salvo.Game.Tests.services;

/// <summary>The sounds and haptics of the player's own actions, from the shipped sound table; rivals' actions give none.</summary>
public class PlayerFeedbackTests : LevelSceneTestBase
{
    public PlayerFeedbackTests()
    {
        // Disabled rivals take no actions of their own, yet calls such as Damage and Stun can
        // still be made on them directly.
        foreach (var ai in Game.GetAllAIOnWorld()) ai.Enabled = false;
        Game.StartGame();
    }

    private PlayerComponent Player => Game.GetPlayerComponent();
    private AIComponent Ai => Game.GetAllAIOnWorld()[0];
    private int Haptics => ((HapticRequests)Rt.Haptics).Count;

    /// <summary>
    /// A key may pick any of its clips at random, so the plays of all its clips are summed. Single
    /// makes a missing or doubled key fail loudly.
    /// </summary>
    private int Plays(string key) => SoundManager.Instance.Sounds.Single(s => s.Tag == key).Clips.Sum(c => Rt.Audio.PlaysOf(c!));

    private Dictionary<string, int> AllPlays() => SoundManager.Instance.Sounds.ToDictionary(s => s.Tag, s => Plays(s.Tag));

    public enum Act { PlayerHit, PlayerShieldHit, PlayerStunned, PlayerTakesUpgrade, RivalHit, RivalShieldHit, RivalStunned }

    [Theory]
    [InlineData(Act.PlayerHit, null, 1)]                      // felt, not heard: the hit itself sounds on the missile
    [InlineData(Act.PlayerShieldHit, "SHIELD_BREAK", 1)]      // the shield's own feedback only
    [InlineData(Act.PlayerStunned, "STUN", 1)]
    [InlineData(Act.PlayerTakesUpgrade, "TAKE_UPGRADE", 1)]
    [InlineData(Act.RivalHit, null, 0)]
    [InlineData(Act.RivalShieldHit, null, 0)]
    [InlineData(Act.RivalStunned, null, 0)]
    public void Each_action_of_the_player_plays_its_key_and_a_heavy_haptic(Act act, string? key, int haptics)
    {
        using var scope = Rt.Enter();
        // Taken before the act, so setup steps inside a case, such as raising the shield, are
        // counted too and must stay silent.
        var before = AllPlays();
        int hapticsBefore = Haptics;
        switch (act)
        {
            case Act.PlayerHit: Player.Damage(1); break;
            case Act.PlayerShieldHit: Player.StartShieldUpgrade(); Player.Damage(1); break;
            case Act.PlayerStunned: _ = Player.Stun(); break;
            case Act.PlayerTakesUpgrade:
                var upgrade = Rt.Instantiate(Settings.UpgradePrefabs[0], Player.Node.Position, Quaternion.Identity);
                upgrade.Node.Position = Player.Node.Position;
                // The pickup happens as frames run, not on a call, so the upgrade is laid on the
                // player and given two frames.
                Frames(2);
                break;
            case Act.RivalHit: Ai.Damage(1); break;
            case Act.RivalShieldHit: Ai.StartShieldUpgrade(); Ai.Damage(1); break;
            case Act.RivalStunned: _ = Ai.Stun(); break;
        }
        var after = AllPlays();
        // Every key in the table is compared, so a stray sound under another key fails too. A null
        // key matches no tag, which means that no count may move.
        foreach (var (tag, plays) in after) Assert.Equal(before[tag] + (tag == key ? 1 : 0), plays);
        Assert.Equal(hapticsBefore + haptics, Haptics);
        // Last is null when no haptic was requested, as in the rival cases; the fallback lets
        // those pass, since the count above covers them.
        Assert.Equal(HapticKind.HeavyImpact, ((HapticRequests)Rt.Haptics).Last ?? HapticKind.HeavyImpact);
    }

    [Fact]
    public void A_missile_the_player_collects_pops_and_is_felt_and_one_striking_a_rival_thuds_on_its_own_placed_source()
    {
        using var scope = Rt.Enter();
        // Starts three units away and gets 35 frames before it is moved onto the player, so the
        // haptic baseline is read before the collection.
        var missile = Rt.Instantiate(Settings.missilePrefab, Player.Node.Position + new Vector3(3f, 0f, 0f), Quaternion.Identity);
        missile.Initialize(Game.GetLevelComponent()!.floors[0]);
        Frames(35);
        int haptics = Haptics;
        missile.Node.Position = Player.Node.Position;
        Frames(2);
        Assert.Equal(1, Plays("TAKE_MISSILE"));
        Assert.Equal(haptics + 1, Haptics);

        // Starts close to the rival, so the hit comes well within the 60 frames allowed below.
        var flying = Rt.Instantiate(Settings.missilePrefab, Ai.Node.Position + new Vector3(0f, 1f, 0.8f), Quaternion.Identity);
        flying.Join(Match);
        Assert.True(flying.m_damageAudio!.Spatial && flying.m_fireLoopAudio!.Spatial);
        flying.UpdateState(EMissileState.READY_FOR_FIRE);
        flying.Fire(Ai);
        Assert.True(flying.m_fireLoopAudio.IsPlaying);
        // Stops as soon as the missile is gone, so that the voice count is read while the thud
        // still sounds.
        for (int i = 0; i < 60 && EngineObject.IsAlive(flying.Node); i++) Frames(1);
        Assert.False(EngineObject.IsAlive(flying.Node));
        Assert.Equal(1, Plays("DAMAGE_STICKMAN"));
        // The flight loop ends with the missile; the thud plays out after it, then ends too.
        Assert.False(flying.m_fireLoopAudio.IsPlaying);
        int during = Rt.Audio.VoiceCount;
        Assert.True(during >= 1);
        // Thirty frames outlast the thud, so its voice must have been released by now.
        Frames(30);
        Assert.True(Rt.Audio.VoiceCount < during);
    }
}
