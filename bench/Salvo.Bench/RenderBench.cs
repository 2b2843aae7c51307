using System.Diagnostics;
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Devices;
using Salvo.Engine.Raylib;
using Salvo.Engine.Rendering;
using Salvo.Engine.Tweens;

namespace Salvo.Bench;

/// <summary>
/// The shipped level with the most stickmen, every one of them running, drawn in the real window with vsync
/// off for 600 frames: frame time percentiles, draw calls and the render service's batches. Run it under a (virtual) screen.
/// </summary>
internal static class RenderBench
{
    // The warm-up covers the loading cover and the menu, so the frames measured are of play.
    private const int Frames = 600, Warmup = 180;

    public static void Run()
    {
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        var settings = GameBoot.LoadContent(content);
        settings.BootstrapDelay = 0f;
        var busiest = settings.Levels.OrderByDescending(l => l.AISpawnDatas.Length).First();
        var preferences = new Preferences();
        preferences.SetInt(CommonTypes.LEVEL_ID_DATA_KEY, busiest.Id);
        using var window = new RaylibBackend(new DesktopOptions { Width = 1280, Height = 720, VSync = false, FontFile = InterfaceFont.In(content) });
        using var runtime = new Runtime(window, new Log(null), new SeededRandom(1), preferences);
        GameBoot.Boot(runtime, settings);
        // The play bot presses Play and steers, so the level is measured as it is played, the game layer shown.
        runtime.AddInputSource(new PlayBot { Mode = BotMode.Play });

        var times = new List<double>(Frames);
        for (int frame = 0; frame < Warmup + Frames; frame++)
        {
            foreach (var animator in runtime.FindObjectsOfType<Animator>()) animator.SetFloat(CommonTypes.ANIMATOR_SPEED, 1f);
            long start = Stopwatch.GetTimestamp();
            runtime.RunFrame();
            if (frame >= Warmup) times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        times.Sort();
        Console.WriteLine($"{{\"bench\":\"render\",\"width\":1280,\"height\":720,\"ms_per_frame_p50\":{Measure.F(times[times.Count / 2])}," +
                          $"\"ms_per_frame_p99\":{Measure.F(times[(int)(times.Count * 0.99)])},\"draw_calls\":{window.DrawCalls},\"batches\":{runtime.Render.Batches.Length}}}");
    }
}
