using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Salvo.Game.Tests.flow;

/// <summary>A headless game in a child process asked to stop by a signal, as a terminal or a session manager does.</summary>
[Collection(ChildGamesOneAtATime.Name)]
public sealed class SignalRunTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "salvo-signal-" + Guid.NewGuid().ToString("N"));

    public SignalRunTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    private string In(string name) => Path.Combine(folder, name);

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    [Theory]
    [InlineData(1, 129)]  // SIGHUP
    [InlineData(2, 130)]  // SIGINT
    [InlineData(15, 143)] // SIGTERM
    public void A_signal_finishes_the_frame_writes_the_report_and_closes_the_recording_and_the_wav_whole(int signal, int exitCode)
    {
        // Through env, which gives the game every signal's default disposition: a test run under nohup, or as a
        // shell's background job, would otherwise hand it SIGHUP or SIGINT ignored, as a player's nohup would.
        var start = new ProcessStartInfo("env") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--default-signal", "dotnet", Path.Combine(AppContext.BaseDirectory, "Salvo.dll"), "--headless", "--bot", "play", "--frames", "100000000", "--seed", "3",
                     "--content", LevelSceneTestBase.ContentFolder, "--data-dir", In("data"), "--report", In("report.json"), "--record", In("run.rec"), "--audio-out", In("run.wav") })
            start.ArgumentList.Add(a);
        using var game = Process.Start(start)!;
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        // Well into play: the recording has frames in it.
        for (int i = 0; i < 300 && !(File.Exists(In("run.rec")) && new FileInfo(In("run.rec")).Length > 4096); i++) Thread.Sleep(50);
        Assert.Equal(0, Kill(game.Id, signal));
        Assert.True(game.WaitForExit(20_000), "the game did not stop on the signal");

        Assert.Equal(exitCode, game.ExitCode);
        using var report = JsonDocument.Parse(File.ReadAllText(In("report.json")));
        long frames = report.RootElement.GetProperty("frames").GetInt64();
        Assert.True(frames > 0);
        Assert.Equal($"end {frames}", File.ReadAllLines(In("run.rec"))[^1]);
        var wav = File.ReadAllBytes(In("run.wav"));
        Assert.Equal(wav.Length - 8, BitConverter.ToInt32(wav, 4));
        Assert.Equal(wav.Length - 44, BitConverter.ToInt32(wav, 40));
        // The cut recording replays, to the same report.
        var stderr = new StringWriter();
        Assert.True(App.Run(["--headless", "--content", LevelSceneTestBase.ContentFolder, "--data-dir", In("replay-data"), "--replay", In("run.rec"), "--report", In("replayed.json")],
            new StringWriter(), stderr) == 0, stderr.ToString());
        Assert.Equal(File.ReadAllText(In("report.json")), File.ReadAllText(In("replayed.json")));
    }
}
