/*
 * Plays ten minutes per seed, notes the clock time each time a level turns to WIN or LOSE, and
 * then requires that no two results lie more than 90 seconds apart, that levels 0, 1 and 2 were
 * all finished, and that the game's report lists no errors.
 */
using KESTREL;
using Salvo.Game.Tests.flow;

namespace Salvo.Game.Tests.bot;

/// <summary>Long bot runs on the fixture levels: results keep coming.</summary>
public class LevelsKeepFinishingTests
{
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
            // Comparing with last records a result on its first frame only; without it, the
            // repeated entries would hide long gaps.
            if (state != last && state is EGameState.WIN or EGameState.LOSE)
            {
                finishedAt.Add(game.Runtime.Clock.Time);
                // Read in the frame of the result, while the finished level is still the current
                // one.
                finishedLevels.Add(LevelService.GetCurrentLevel()!.Id);
            }
            last = state;
        }
        finishedAt.Add(game.Runtime.Clock.Time); // the time since the last result counts as a gap too
        for (int i = 1; i < finishedAt.Count; i++)
            Assert.True(finishedAt[i] - finishedAt[i - 1] <= LongestGap, $"no level finished between {finishedAt[i - 1]:F1} s and {finishedAt[i]:F1} s");
        Assert.Equal(new[] { 0, 1, 2 }, finishedLevels.Order());
        using var report = System.Text.Json.JsonDocument.Parse(game.Report());
        Assert.Empty(report.RootElement.GetProperty("errors").EnumerateArray());
    }
}
