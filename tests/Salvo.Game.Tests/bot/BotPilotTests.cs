/*
 * Drives whole seeded games one Step at a time and judges the bot from outside, by game state,
 * player position and clock. Each test owns its HeadlessGame but reaches the current game through
 * the static GameManager and LevelService, so HasInstance is checked wherever the manager may not
 * exist yet. One test pins the player to force a stall, one measures the gaps between level
 * results, and one follows each portal jump from take-off to landing.
 */
using KESTREL;
using Salvo.Game.Tests.flow;

namespace Salvo.Game.Tests.bot;

/// <summary>The bot playing the shipped levels, headless and seeded, through the real frame loop.</summary>
public class BotPilotTests
{
    /// <summary>
    /// Adds up only the time spent in STARTED, so waiting before the level does not count. The
    /// limit of 3600 steps turns a level that never starts into a failed assertion instead of an
    /// endless loop.
    /// </summary>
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
    [InlineData(3)]
    [InlineData(4)]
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
            // Taken before the step, so when the stall ends the loop this still holds the goal the
            // bot had been chasing. Reading it after the step would compare the new goal with
            // itself.
            before = (pilot.Goal, pilot.GoalPosition);
            game.Step();
            Assert.Equal(EGameState.STARTED, GameManager.Instance.GetGameState());
            // Time in which the player cannot move is left out, as the stall count leaves it out
            // too.
            if (player.IsCanMove()) held += game.Runtime.Clock.DeltaTime;
            player.Node.Position = pin; // something the bot cannot see keeps the player where it is
        }
        Assert.Equal(stallsBefore + 1, pilot.Stalls);
        // Counted from the last metre covered, which the running player passed at most a fifth of a second before the pin.
        Assert.InRange(held, StallWatch.STALL_TIME - 0.25f, StallWatch.STALL_TIME + 0.05f);
        Assert.NotEqual(before, (pilot.Goal, pilot.GoalPosition));
    }

    [Theory]
    [InlineData(4)]
    [InlineData(7)]
    public void Over_ten_minutes_the_bot_keeps_finishing_levels(int seed)
    {
        const int Frames = 10 * 60 * 60;
        const double LongestGap = 90;
        using var game = new HeadlessGame(seed);
        var finishedAt = new List<double>();
        var finishedLevels = new HashSet<int>();
        var last = EGameState.NONE;
        for (int frame = 0; frame < Frames; frame++)
        {
            game.Step();
            if (!GameManager.HasInstance) continue;
            var state = GameManager.Instance.GetGameState();
            // The "or" belongs to the pattern, so this reads as a changed state that is WIN or
            // LOSE. A result that lasts many frames is therefore recorded once, on its first
            // frame.
            if (state != last && state is EGameState.WIN or EGameState.LOSE)
            {
                finishedAt.Add(game.Runtime.Clock.Time);
                finishedLevels.Add(LevelService.GetCurrentLevel()!.Id);
            }
            last = state;
        }
        finishedAt.Add(game.Runtime.Clock.Time); // the time since the last result counts as a gap too
        for (int i = 1; i < finishedAt.Count; i++)
            Assert.True(finishedAt[i] - finishedAt[i - 1] <= LongestGap, $"no level finished between {finishedAt[i - 1]:F1} s and {finishedAt[i]:F1} s");
        // A set has no order of its own, hence the sort. This also fails a run without results,
        // for which the gap loop has nothing to compare.
        Assert.Equal(new[] { 0, 1, 2 }, finishedLevels.Order());
        using var report = System.Text.Json.JsonDocument.Parse(game.Report());
        Assert.Empty(report.RootElement.GetProperty("errors").EnumerateArray());
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(7)]
    public void Landed_from_a_portal_the_bot_walks_clear_of_it_and_does_not_bounce_straight_back(int seed)
    {
        const float ClearWithin = 2f;
        using var game = new HeadlessGame(seed, levelCounter: 1); // the level with a portal to an upper floor
        int landings = 0;
        bool wasJumping = false;
        double landedAt = double.NaN;
        System.Numerics.Vector3 landedOn = default;
        bool clear = true;
        for (int frame = 0; frame < 3 * 60 * 60; frame++)
        {
            game.Step();
            // Leaving play or the level forgets the landing. Clearing wasJumping matters as well:
            // a jump cut off by the level's end would otherwise look like a landing when play
            // resumes.
            if (!GameManager.HasInstance || GameManager.Instance.GetGameState() != EGameState.STARTED || LevelService.GetCurrentLevel()!.Id != 1)
            {
                landedAt = double.NaN;
                wasJumping = false;
                continue;
            }
            var player = GameManager.Instance.GetPlayerComponent();
            var here = player.Node.Position;
            double now = game.Runtime.Clock.Time;
            bool jumping = player.IsJumping();
            // NaN means there is no landing to measure from. After landing at 10.0 s, a new jump
            // at 11.9 s fails and one at 12.1 s passes.
            if (jumping && !wasJumping)
                Assert.True(double.IsNaN(landedAt) || now - landedAt > ClearWithin, $"jumped again {now - landedAt:F2} s after landing");
            if (!jumping && wasJumping)
            {
                landings++;
                landedAt = now;
                landedOn = here;
                clear = false;
            }
            wasJumping = jumping;
            var flat = new System.Numerics.Vector2(here.X - landedOn.X, here.Z - landedOn.Z);
            // Only horizontal distance counts, and a stun or death excuses the bot from walking
            // off. This runs before the deadline check, so stepping clear in the last frame still
            // passes.
            if (!double.IsNaN(landedAt) && !clear && (flat.Length() >= BotPilot.STEP_OFF_DISTANCE || player.IsStun() || player.IsDeath())) clear = true;
            if (!double.IsNaN(landedAt) && !clear) Assert.True(now - landedAt <= ClearWithin, $"still on the portal {now - landedAt:F2} s after landing");
        }
        Assert.True(landings >= 2, $"only {landings} portal landings"); // the run went up and came back at least once
    }
}
