using KESTREL;
using Salvo.Game.Tests.flow;

namespace Salvo.Game.Tests.bot;

/// <summary>The bot of a player that something it cannot see keeps in place.</summary>
public class HeldInPlaceTests
{
    private static void StepUntilPlayedFor(HeadlessGame game, float seconds)
    {
        float played = 0f;
        for (int frame = 0; frame < 60 * 60 && played < seconds; frame++)
        {
            game.Step();
            if (GameManager.HasInstance && GameManager.Instance.GetGameState() == EGameState.STARTED) played += game.Runtime.Clock.DeltaTime;
        }
        Assert.True(played >= seconds, "the level never started");
    }

    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    public void Held_in_place_for_five_seconds_of_play_the_bot_takes_a_new_goal(int seed)
    {
        using var game = new HeadlessGame(seed);
        StepUntilPlayedFor(game, 3f);
        var player = GameManager.Instance.GetPlayerComponent();
        var pin = player.Node.Position;
        var pilot = game.Bot.Pilot;
        int stallsBefore = pilot.Stalls;
        float held = 0f;
        (GoalKind kind, System.Numerics.Vector3 position) before = default;
        for (int frame = 0; frame < 60 * 8 && pilot.Stalls == stallsBefore; frame++)
        {
            before = (pilot.Goal, pilot.GoalPosition);
            game.Step();
            Assert.Equal(EGameState.STARTED, GameManager.Instance.GetGameState());
            if (player.IsCanMove()) held += game.Runtime.Clock.DeltaTime;
            player.Node.Position = pin; // something the bot cannot see keeps the player where it is
        }
        Assert.Equal(stallsBefore + 1, pilot.Stalls);
        // Counted from the last metre covered, which the running player passed at most a fifth of a second before the pin.
        Assert.InRange(held, StallWatch.STALL_TIME - 0.25f, StallWatch.STALL_TIME + 0.05f);
        Assert.NotEqual(before, (pilot.Goal, pilot.GoalPosition));
    }
}
