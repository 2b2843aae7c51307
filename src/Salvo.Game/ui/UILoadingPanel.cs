using Salvo.Engine;
using Salvo.Engine.Devices;
using Salvo.Engine.Diagnostics;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.Tasks;

/// <summary>
/// The cover that hides a freshly built level: each Initialize shows it, waits one second of game time and
/// hides it. It shows no real progress.
/// </summary>
public class UILoadingPanel : UIPanel
{
    /// <summary>Seconds of game time the cover stays up.</summary>
    public const float COVER_DURATION = 1f;

    public override bool Initialize(object[] parameters)
    {
        StartFakeAnimation().Forget(World.Log);
        return base.Initialize(parameters);
    }

    /// <summary>Shows the cover, waits, hides it; a panel destroyed meanwhile ends the wait and stays as it was.</summary>
    public async Task StartFakeAnimation()
    {
        var runtime = World;
        Node.SetActive(true);
        // The destroy token ends the wait when the level scene goes within the second.
        await runtime.Tasks.Delay(COVER_DURATION, DestroyToken);
        Node.SetActive(false);
        runtime.Services.Find<StartupTimeline>()?.Reach("menu", runtime.Log);
    }
}
