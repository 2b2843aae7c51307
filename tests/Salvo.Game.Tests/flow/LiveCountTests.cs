using System.Text.Json;
using KESTREL;
using Salvo.Engine;

namespace Salvo.Game.Tests.flow;

/// <summary>The report's count of what the engine holds alive when a level goes live.</summary>
public class LiveCountTests
{
    private static (int nodes, int listeners, int tweens, int tasks) Live(HeadlessGame game)
    {
        using var report = JsonDocument.Parse(game.Report());
        var live = report.RootElement.GetProperty("live");
        return (live.GetProperty("nodes").GetInt32(), live.GetProperty("listeners").GetInt32(), live.GetProperty("tweens").GetInt32(), live.GetProperty("tasks").GetInt32());
    }

    [Fact]
    public void The_counts_are_those_of_the_moment_a_level_goes_live_and_a_level_tried_again_holds_what_it_held_before()
    {
        // Standing still, the first level is lost and tried again and again.
        using var game = new HeadlessGame(1, BotMode.Idle);
        var starts = new List<(int nodes, int listeners, int tweens, int tasks)>();
        var last = EGameState.NONE;
        for (int frame = 0; frame < 60 * 60 * 4 && starts.Count < 5; frame++)
        {
            game.Step();
            if (!GameManager.HasInstance) continue;
            var state = GameManager.Instance.GetGameState();
            if (state == EGameState.STAND_BY && last != EGameState.STAND_BY)
            {
                Assert.Equal(0, LevelService.GetCurrentLevel()!.Id);
                var counts = Live(game);
                // Taken as the level went live: the same scene now, before the first missile is placed.
                Assert.Equal(game.Runtime.Scenes.LiveNodeCount(), counts.nodes);
                Assert.Equal(EventBus.Of(game.Runtime).ListenerCount(), counts.listeners);
                starts.Add(counts);
            }
            last = state;
        }
        Assert.Equal(5, starts.Count);
        Assert.True(starts[0].nodes > 0 && starts[0].listeners > 0 && starts[0].tweens > 0, $"{starts[0]}");
        Assert.All(starts, s => Assert.Equal((starts[0].nodes, starts[0].listeners, starts[0].tasks), (s.nodes, s.listeners, s.tasks)));
        // Tweens of the unloaded scene stop with their nodes; a few on what survives the load (the camera's
        // lens, a fading message) may still be running. Beyond those, a tween left over would be a leak.
        Assert.All(starts, s => Assert.InRange(s.tweens, starts[0].tweens, starts[0].tweens + 4));
    }
}
