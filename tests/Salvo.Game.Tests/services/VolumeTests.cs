using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Backend;
using Salvo.Engine.Devices;

namespace Salvo.Game.Tests.services;

/// <summary>The stored volumes: applied to the mix at start, and a bad one named once in the log and replaced by the default.</summary>
public class VolumeTests : GameTestBase
{
    /// <summary>What prefs.json holds for the effects' volume (JSON), the volume used, and whether one log line names it.</summary>
    [Theory]
    [InlineData(null, 100, false)]
    [InlineData("40", 40, false)]
    [InlineData("0", 0, false)]
    [InlineData("150", 100, true)]
    [InlineData("-1", 100, true)]
    [InlineData("\"loud\"", 100, true)]
    [InlineData("2.5", 100, true)]
    public void A_stored_volume_applies_and_a_bad_one_falls_back_to_the_default_with_one_log_line(string? stored, int used, bool logged)
    {
        var prefs = Preferences.FromJson(stored is null ? "{\"music_volume_data\":70}" : $"{{\"effects_volume_data\":{stored},\"music_volume_data\":70}}");
        var log = new Log(null);
        var lines = new List<string>();
        log.LineWritten += (_, line) => lines.Add(line);
        using var rt = new Runtime(new HeadlessBackend(Dt), log, new SeededRandom(1), prefs);
        StoredData.Check(prefs, log); // as the game does when the store opens
        using var _ = rt.Enter();
        var volumes = rt.CreateNode("volumes").AddComponent(new VolumeManager());

        Assert.Equal(used, volumes.GetEffectsVolume());
        Assert.Equal(used / 100f, rt.Audio.EffectsVolume, 4);
        Assert.Equal(70, volumes.GetMusicVolume());
        Assert.Equal(0.7f, rt.Audio.Music.Volume, 4);
        Assert.Equal(logged ? 1 : 0, lines.Count(l => l.Contains(CommonTypes.EFFECTS_VOLUME_KEY, StringComparison.Ordinal)));
        Assert.Equal(logged ? 1 : 0, lines.Count);

        volumes.SetEffectsVolume(130); // a slider never goes past the end
        Assert.Equal(100, prefs.GetInt(CommonTypes.EFFECTS_VOLUME_KEY));
    }
}
