/*
 * Runs the game in-process through App.Run and inspects the WAV file it writes. Run launches a
 * seeded bot game whose outputs land in a temporary folder, then hands back the file's bytes and
 * the play counts from the JSON report; Levels turns those bytes into loudness figures. The
 * constructor creates the folder and Dispose deletes it, so each test starts with no earlier
 * output.
 */
using System.Buffers.Binary;
using System.Text.Json;

namespace Salvo.Game.Tests.flow;

/// <summary>The run's mix written with --audio-out, headless, by the executable in-process.</summary>
public sealed class AudioOutTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "salvo-audio-" + Guid.NewGuid().ToString("N"));

    public AudioOutTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string In(string name) => Path.Combine(folder, name);

    /// <summary>Half a minute of the bot playing on seed 4; the mix, and the report's plays per key.</summary>
    private (byte[] wav, JsonElement sounds) Run(string name, string? prefs = null)
    {
        var data = In(name + "-data");
        if (prefs is not null)
        {
            // The preferences must be on disk before App.Run starts, since the run gets them only
            // through its data folder.
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "prefs.json"), prefs);
        }
        var stderr = new StringWriter();
        int code = App.Run(new[] { "--headless", "--frames", "1800", "--seed", "4", "--bot", "play", "--data-dir", data,
            "--report", In(name + ".json"), "--audio-out", In(name + ".wav") }, new StringWriter(), stderr);
        Assert.True(code == 0, stderr.ToString());
        var report = JsonDocument.Parse(File.ReadAllText(In(name + ".json"))).RootElement.Clone();
        return (File.ReadAllBytes(In(name + ".wav")), report.GetProperty("sounds"));
    }

    /// <summary>
    /// Skips the 44-byte header and measures both channels as one series of 16-bit samples. Samples
    /// are widened to int because Math.Abs throws on the short value -32768.
    /// </summary>
    private static (double rmsDb, double peakDb) Levels(byte[] wav)
    {
        double power = 0;
        int peak = 0, count = (wav.Length - 44) / 2;
        for (int i = 0; i < count; i++)
        {
            int s = BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + 2 * i));
            power += (double)s * s;
            peak = Math.Max(peak, Math.Abs(s));
        }
        // Silence gives negative infinity instead of the logarithm of zero. A peak of 32768 is 0
        // dBFS, while 32767 is just below it and still passes the test.
        static double Db(double level) => level > 0 ? 20 * Math.Log10(level / 32768.0) : double.NegativeInfinity;
        return (Db(Math.Sqrt(power / count)), Db(peak));
    }

    [Fact]
    public void A_bot_run_is_heard_below_full_scale_the_same_seed_writes_the_same_file_and_the_switch_off_writes_silence()
    {
        var (first, sounds) = Run("first");
        // 1800 frames of 800 samples at 4 bytes each, plus the header, make 5,760,044 bytes.
        Assert.Equal(44 + 1800 * 800 * 4, first.Length); // 30 s of 16-bit stereo at 48 kHz
        var (rms, peak) = Levels(first);
        Assert.True(rms > -40, $"RMS {rms:0.0} dBFS");
        Assert.True(peak < 0, $"peak {peak:0.0} dBFS");
        foreach (var key in new[] { "FIRE", "TAKE_MISSILE", "DAMAGE_STICKMAN" }) Assert.True(sounds.GetProperty(key).GetInt32() > 0, $"{key} never played");

        var (again, _) = Run("again");
        Assert.Equal(first, again);

        var (muted, mutedSounds) = Run("muted", "{\"sound_state_data\":1}");
        Assert.Equal(first.Length, muted.Length);
        // The header is not zero, so only the samples after it are searched; -1 means that no
        // other byte was found.
        Assert.True(muted.AsSpan(44).IndexOfAnyExcept((byte)0) < 0, "the switch is off, yet something was heard");
        // Plays are counted even when muted, so the two reports must agree.
        Assert.Equal(sounds.ToString(), mutedSounds.ToString());
    }

    [Fact]
    public void The_audio_file_is_checked_before_the_run_like_every_output()
    {
        var data = In("data");
        var stderr = new StringWriter();
        Assert.Equal(2, App.Run(new[] { "--headless", "--frames", "10", "--data-dir", data, "--audio-out", folder }, new StringWriter(), stderr));
        Assert.Contains("--audio-out", stderr.ToString());
        Assert.Equal(2, App.Run(new[] { "--headless", "--frames", "10", "--data-dir", data, "--audio-out", Path.Combine(data, "salvo.log") }, new StringWriter(), new StringWriter()));
        // Both refusals come before the data folder is created.
        Assert.False(Directory.Exists(data));
    }
}
