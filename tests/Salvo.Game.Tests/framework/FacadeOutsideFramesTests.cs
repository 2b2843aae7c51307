/*
 * Checks that static facades throw when no runtime is entered, even though one exists and has just
 * stepped a frame. Each row's name selects a call in Reach and is also the expected start of the
 * exception message. After the failure the test looks for side effects in that runtime, then
 * repeats the call inside Enter.
 */
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Backend;
using Salvo.Engine.Devices;
using Salvo.Engine.SceneGraph;

namespace Salvo.Game.Tests.framework;

/// <summary>No fixture here: nothing enters a runtime, as in code run between the frames of several runtimes.</summary>
public class FacadeOutsideFramesTests
{
    private static void Reach(string facade)
    {
        // A new facade needs a case here as well as a row below. A name without a case throws
        // ArgumentOutOfRangeException, which Assert.Throws rejects because it wants exactly
        // InvalidOperationException.
        switch (facade)
        {
            case "GameManager.Instance": _ = GameManager.Instance; break;
            case "SoundManager.Instance": _ = SoundManager.Instance; break;
            case "BootstrapManager.HasInstance": _ = BootstrapManager.HasInstance; break;
            case "EventService": EventService.AddListener<GameStateChangedEvent>(_ => { }); break;
            case "DataService": DataService.LoadObjectWithKey<Player>(CommonTypes.PLAYER_DATA_KEY); break;
            case "LevelService": LevelService.GetCachedLevel(0); break;
            default: throw new ArgumentOutOfRangeException(nameof(facade));
        }
    }

    [Theory]
    [InlineData("GameManager.Instance")]
    [InlineData("SoundManager.Instance")]
    [InlineData("BootstrapManager.HasInstance")]
    [InlineData("EventService")]
    [InlineData("DataService")]
    [InlineData("LevelService")]
    public void A_facade_reached_between_frames_with_no_runtime_entered_fails_naming_itself_and_makes_nothing(string facade)
    {
        using var made = new Runtime(new HeadlessBackend(GameTestBase.Dt), new Log(null), new SeededRandom(1), new Preferences());
        made.RunFrame(GameTestBase.Dt);
        var failure = Assert.Throws<InvalidOperationException>(() => Reach(facade));
        Assert.StartsWith($"{facade} was reached outside every frame with no runtime entered", failure.Message);
        // Neither the runtime made last nor the one stepped last was bound to in its place.
        Assert.Empty(made.FindObjectsOfType<Component>());
        Assert.Null(made.Services.Find<EventBus>());

        // Counter-check: the same call passes once a runtime is entered, so the missing runtime
        // caused the failure.
        using (made.Enter()) Reach(facade);
    }
}
