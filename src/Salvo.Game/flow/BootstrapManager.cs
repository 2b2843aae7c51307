using Salvo.Engine;
using Salvo.Engine.Devices;
using Salvo.Engine.Tasks;
using Salvo.Engine.Tweens;

namespace KESTREL;

/// <summary>
/// The boot scene's manager, persistent: it holds the settings the whole game reads, sets the frame rate, waits
/// the boot delay in real time and opens the current level.
/// </summary>
public class BootstrapManager : Singleton<BootstrapManager>
{
    public GameSettings? m_gameSettings;

    /// <summary>Whether it opens the level the stored counter selects after the boot delay; one that only hands out the settings does not.</summary>
    public bool m_opensLevel = true;

    /// <summary>The settings; without them an error is reported and the caller fails.</summary>
    public GameSettings GetGameSettings()
    {
        if (m_gameSettings is null) ErrorService.DispatchError("Game Settings is null!", true);
        return m_gameSettings!;
    }

    protected override void OnStart()
    {
        if (m_opensLevel) Boot().Forget(World.Log);
    }

    private async Task Boot()
    {
        var runtime = World;
        runtime.TargetFrameRate = CommonTypes.DEFAULT_FPS;
        var settings = GetGameSettings();
        int delayMs = (int)Math.Round(settings.BootstrapDelay * 1000.0, MidpointRounding.AwayFromZero);
        // The boot delay runs in real time, so a paused game still boots.
        if (delayMs > 0) await runtime.Tasks.DelayRealtime(delayMs / 1000f);
        LevelService.InitializeLevel();
    }
}
