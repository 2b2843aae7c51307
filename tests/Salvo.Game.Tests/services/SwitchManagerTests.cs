/*
 * Checks the sound and vibration managers on a bare runtime, without booting a level. The
 * constructor subscribes to both change events first, because the managers announce their state as
 * soon as they are created. The first tests cover the stored switches and their effect on the
 * master volume and the haptic device. The rest build a SoundManager with a small table of their
 * own and check which clip a key picks, at what level it plays, and how missing or doubled keys
 * behave.
 */
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Audio;
using Salvo.Engine.Devices;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.Tweens;

namespace Salvo.Game.Tests.services;

/// <summary>The sound and vibration managers: the stored switches, what they announce, and what reaches the device.</summary>
public class SwitchManagerTests : GameTestBase
{
    private readonly List<bool> soundEvents = new();
    private readonly List<bool> vibrationEvents = new();

    public SwitchManagerTests()
    {
        using var _ = Rt.Enter();
        // Listeners added after the managers were created would miss the announcement made at
        // start-up.
        EventService.AddListener<SoundStateChangedEvent>(e => soundEvents.Add(e.State));
        EventService.AddListener<VibrationStateChanged>(e => vibrationEvents.Add(e.State));
    }

    [Theory]
    [InlineData(null, true, 0)]
    [InlineData(0, true, 0)]
    [InlineData(1, false, 1)]
    [InlineData(5, false, 1)]
    public void A_switch_starts_from_the_stored_value_which_it_rewrites_and_announces(int? stored, bool on, int rewritten)
    {
        // A null case leaves both keys unset, which must read as on.
        if (stored is { } value)
        {
            Rt.Preferences.SetInt(CommonTypes.SOUND_STATE_KEY, value);
            Rt.Preferences.SetInt(CommonTypes.VIBRATION_STATE_KEY, value);
        }
        using var _ = Rt.Enter();
        var sound = Rt.CreateNode("sound").AddComponent(new SoundManager());
        var vibration = Rt.CreateNode("vibration").AddComponent(new VibrationManager());

        Assert.Equal(on, sound.GetState());
        Assert.Equal(on, vibration.GetState());
        Assert.Equal(on ? 1f : 0f, Rt.Audio.MasterVolume);
        // The store holds an inverted flag, 0 for on and 1 for off. Other values are normalised: 5
        // reads as off and is written back as 1.
        Assert.Equal(rewritten, Rt.Preferences.GetInt(CommonTypes.SOUND_STATE_KEY));
        Assert.Equal(rewritten, Rt.Preferences.GetInt(CommonTypes.VIBRATION_STATE_KEY));
        // Exactly one event per manager: the start announces the state once, even when it matches
        // the default.
        Assert.Equal(new[] { on }, soundEvents);
        Assert.Equal(new[] { on }, vibrationEvents);
    }

    [Fact]
    public void With_vibration_off_no_haptic_reaches_the_device_and_switching_on_restores_them_at_once()
    {
        using var _ = Rt.Enter();
        var haptics = (HapticRequests)Rt.Haptics;
        var vibration = Rt.CreateNode("vibration").AddComponent(new VibrationManager());
        vibration.Haptic(HapticKind.HeavyImpact);
        vibration.ChangeState(false);
        vibration.Haptic(HapticKind.HeavyImpact);
        vibration.Vibrate();
        // Only the request made before switching off counts; the Haptic and Vibrate calls made
        // while off must leave no trace.
        Assert.Equal(1, haptics.Count);
        vibration.ChangeState(true);
        vibration.Vibrate();
        // The new request adds one. If the calls made while off had been queued, the count would
        // be higher.
        Assert.Equal(2, haptics.Count);
    }

    [Fact]
    public void A_key_plays_each_of_its_clips_over_many_plays_and_missing_or_empty_clips_play_nothing()
    {
        var clips = new[] { new AudioClip("a", 0.1f), new AudioClip("b", 0.1f), new AudioClip("c", 0.1f) };
        using var _ = Rt.Enter();
        var node = new Node("sound");
        var manager = node.AddComponent(new SoundManager
        {
            Sounds =
            {
                new Sound { Tag = "CLICK", Clips = clips },
                new Sound { Tag = "NONE" },
                new Sound { Tag = "EMPTY", Clips = new AudioClip?[] { null } },
            },
        });
        // The node is spawned after its table is filled, because the manager creates its audio
        // sources from the table when it starts.
        Rt.Spawn(node);
        Assert.Equal(3, node.Components.OfType<AudioSource>().Count()); // a source for the sound without clips too
        // Index 1 is "NONE", the sound without clips; the table entry isn't linked to a source.
        Assert.Null(manager.Sounds[1].Source);

        for (int i = 0; i < 60; i++)
        {
            manager.Play("CLICK");
            manager.Play("NONE");
            manager.Play("EMPTY");
            manager.Play("click"); // keys are exact
            // Four keys are asked for in each pass, but only "CLICK" has something to play, so the
            // total grows by exactly one.
            Assert.Equal(i + 1, clips.Sum(Rt.Audio.PlaysOf));
            Frames(1);
        }
        // Sixty plays over three clips make a clip that is never picked a sign of a broken choice
        // rather than bad luck.
        Assert.All(clips, c => Assert.True(Rt.Audio.PlaysOf(c) > 0, $"{c.Name} never played"));
    }

    [Fact]
    public void Every_play_is_at_its_table_level_within_a_small_jitter_and_never_the_same_clip_twice_running()
    {
        var clips = new[] { new AudioClip("a", 0.1f), new AudioClip("b", 0.1f), new AudioClip("c", 0.1f) };
        using var _ = Rt.Enter();
        var node = new Node("sound");
        var manager = node.AddComponent(new SoundManager
        {
            Sounds = { new Sound { Tag = "HIT", Clips = clips, Volume = 0.5f, Pitch = 1.2f }, new Sound { Tag = "ONE", Clips = [clips[0]] } },
        });
        Rt.Spawn(node);
        // The source begins at its own volume of 0.8, so the range check below also shows that the
        // table's level replaces it.
        var impact = Rt.CreateNode("missile").AddComponent(new AudioSource { Volume = 0.8f });
        var picked = new List<AudioClip?>();
        var levels = new List<(float volume, float pitch)>();
        // Picks are gathered without playing, so the list holds consecutive choices for one key
        // and neighbours can be compared.
        for (int i = 0; i < 90; i++) picked.Add(manager.GetRandomAudioClipByKey("HIT"));
        for (int i = 0; i < 90; i++)
        {
            // Both routes are sampled, a caller's own source set by SetPlayLevel and the manager's
            // source set by Play, so each must keep within the same jitter.
            manager.SetPlayLevel(impact, "HIT");
            levels.Add((impact.Volume, impact.Pitch));
            manager.Play("HIT");
            var source = manager.Sounds[0].Source!;
            levels.Add((source.Volume, source.Pitch));
        }
        for (int i = 1; i < picked.Count; i++) Assert.NotSame(picked[i - 1], picked[i]);
        Assert.All(clips, c => Assert.Contains(c, picked));
        // The jitter is in decibels, so the bounds are ratios of 10^(dB/20), not equal distances.
        // Were it 1 dB, they would be about 0.446 and 0.561 around 0.5.
        float lowest = 0.5f * MathF.Pow(10f, -SoundManager.LEVEL_JITTER_DB / 20f), highest = 0.5f * MathF.Pow(10f, SoundManager.LEVEL_JITTER_DB / 20f);
        Assert.All(levels, l => Assert.InRange(l.volume, lowest, highest));
        Assert.All(levels, l => Assert.InRange(l.pitch, 1.2f * (1f - SoundManager.PITCH_JITTER), 1.2f * (1f + SoundManager.PITCH_JITTER)));
        // The list holds 180 draws, two per pass, so more than 50 distinct volumes rules out a
        // fixed level or a few steps.
        Assert.True(levels.Select(l => l.volume).Distinct().Count() > 50, "each play draws its own level");
        // A key with one clip plays it every time.
        Assert.All(Enumerable.Range(0, 5), _ => Assert.Same(clips[0], manager.GetRandomAudioClipByKey("ONE")));
    }

    [Fact]
    public void A_key_written_twice_in_the_table_fails_its_lookup()
    {
        using var _ = Rt.Enter();
        var node = new Node("sound");
        var manager = node.AddComponent(new SoundManager { Sounds = { new Sound { Tag = "WIN" }, new Sound { Tag = "WIN" } } });
        Rt.Spawn(node);
        // Spawning accepts the doubled tag; the error comes only when the key is looked up. An
        // unknown key, by contrast, gives null.
        Assert.Throws<InvalidOperationException>(() => manager.Play("WIN"));
        Assert.Null(manager.GetRandomAudioClipByKey("LOSE"));
    }
}
