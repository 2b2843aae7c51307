using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Backend;
using Salvo.Engine.Devices;
using Salvo.Engine.Tweens;

namespace Salvo.Game.Tests.flow;

/// <summary>
/// The game booted the way the executable boots it, headless on the fixture content with an in-memory
/// preference store and a playing bot, stepped one frame at a time by the test, with its run report.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    private readonly RunReport report;

    // Entered while the game lives: the tests read its managers between frames.
    private readonly RuntimeScope scope;

    /// <param name="levelCounter">The stored level counter the game starts from.</param>
    public HeadlessGame(int seed, BotMode bot = BotMode.Play, int levelCounter = 0)
    {
        var settings = GameBoot.LoadContent(LevelSceneTestBase.ContentFolder);
        var preferences = new Preferences();
        if (levelCounter != 0) preferences.SetInt(CommonTypes.LEVEL_ID_DATA_KEY, levelCounter);
        Runtime = new Runtime(new HeadlessBackend(GameTestBase.Dt), new Log(null), new SeededRandom((ulong)seed), preferences);
        scope = Runtime.Enter();
        report = new RunReport(Runtime);
        GameBoot.Boot(Runtime, settings);
        Bot = new PlayBot { Mode = bot };
        Runtime.AddInputSource(Bot);
    }

    public Runtime Runtime { get; }

    public PlayBot Bot { get; }

    public void Step()
    {
        Runtime.RunFrame();
        report.Frames++;
    }

    /// <summary>The report as the executable would write it now.</summary>
    public string Report()
    {
        var path = Path.Combine(Path.GetTempPath(), "salvo-report-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            report.Write(path);
            return File.ReadAllText(path);
        }
        finally
        {
            File.Delete(path);
        }
    }

    public void Dispose()
    {
        report.Dispose();
        Runtime.Dispose();
        scope.Dispose();
    }
}
