/*
 * Compares the game in a real window, run as a child process, with the same game run headless
 * inside the test process. Both write their reports into a temporary folder that belongs to one
 * test and is deleted after it.
 */
using System.Text.Json;

namespace Salvo.Game.Tests.window;

/// <summary>The window run in a child process, stepping by a fixed step: its frame N is the headless run's frame N.</summary>
[Collection(OneWindowAtATime.Name)]
public sealed class WindowReplayTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "salvo-window-replay-" + Guid.NewGuid().ToString("N"));

    public WindowReplayTests()
    {
        Directory.CreateDirectory(folder);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string In(string name) => Path.Combine(folder, name);

    private static void RunWindow(params string[] args) => GameProcess.RunToSuccess(args);

    private void RunHeadless(params string[] args) => Assert.Equal(0, App.Run(args, new StringWriter(), new StringWriter()));

    [WindowFact]
    public void A_replay_in_the_window_reaches_the_report_of_the_same_replay_headless_and_takes_its_screenshot()
    {
        var recording = In("run.rec");
        // Records 1200 frames, more than the 1000 replayed below, so neither replay reaches the
        // recording's end. Each run has its own data folder, so no progress saved by one changes
        // the next.
        RunHeadless("--headless", "--frames", "1200", "--seed", "3", "--bot", "play", "--data-dir", In("rec-data"), "--record", recording);
        RunWindow("--replay", recording, "--frames", "1000", "--size", "640x360", "--data-dir", In("window-data"),
            "--report", In("window.json"), "--screenshot", In("frame.png"));
        RunHeadless("--headless", "--replay", recording, "--frames", "1000", "--data-dir", In("headless-data"), "--report", In("headless.json"));
        // The reports are compared as text, so any difference in a value or its formatting fails.
        Assert.Equal(File.ReadAllText(In("headless.json")), File.ReadAllText(In("window.json")));
        Assert.Equal(640, PngImage.Load(In("frame.png")).Width);
    }

    [WindowFact]
    public void The_window_honours_a_given_fixed_step()
    {
        RunWindow("--fixed-dt", "0.05", "--frames", "60", "--size", "640x360", "--data-dir", In("data"), "--report", In("report.json"),
            "--screenshot", In("frame.png"));
        using var report = JsonDocument.Parse(File.ReadAllText(In("report.json")));
        // 60 frames of 0.05 seconds make 3.0 seconds of game time, however long the drawing took.
        Assert.Equal(3.0, report.RootElement.GetProperty("gameTime").GetDouble(), 4);
    }
}
