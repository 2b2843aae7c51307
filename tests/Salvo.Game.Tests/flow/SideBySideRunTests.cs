/*
 * Compares the reports of two games that share a process with those the same seeds give alone, so
 * state leaking between games shows up as a changed report. RunAlone gives the reference, and the
 * other two helpers run seeds 1 and 2 together, alternately or on two threads.
 */
using System.Text.Json;

namespace Salvo.Game.Tests.flow;

/// <summary>Two whole games in one process never see each other, on one thread or on two.</summary>
public sealed class SideBySideRunTests
{
    /// <summary>
    /// Must be long enough for both seeds to fire, hit and finish a level, as the test checks at
    /// its end.
    /// </summary>
    private const int Frames = 3600;

    private static string RunAlone(int seed)
    {
        using var game = new HeadlessGame(seed);
        for (int i = 0; i < Frames; i++) game.Step();
        return game.Report();
    }

    private static (string one, string two) RunAlternately()
    {
        using var first = new HeadlessGame(1);
        using var second = new HeadlessGame(2);
        for (int i = 0; i < Frames; i++)
        {
            // Switching after each frame gives anything shared the most chances to mix the two
            // games.
            first.Step();
            second.Step();
        }
        return (first.Report(), second.Report());
    }

    private static (string one, string two) RunOnTwoThreads()
    {
        string? one = null, two = null;
        var threads = new[] { new Thread(() => one = RunAlone(1)), new Thread(() => two = RunAlone(2)) };
        foreach (var thread in threads) thread.Start();
        // Join must come before the results are read: until then a thread may not have set its
        // variable.
        foreach (var thread in threads) thread.Join();
        return (one!, two!);
    }

    [Theory]
    [InlineData("stepped alternately on one thread")]
    [InlineData("run at once on two threads")]
    public void Two_games_side_by_side_reach_the_reports_each_reaches_alone(string how)
    {
        string aloneOne = RunAlone(1), aloneTwo = RunAlone(2);
        // The row's text chooses the way of running, so it must match this string exactly; other
        // text means alternating.
        var (one, two) = how == "run at once on two threads" ? RunOnTwoThreads() : RunAlternately();

        Assert.Equal(aloneOne, one);
        Assert.Equal(aloneTwo, two);
        // Different seeds must differ, or equal reports would prove nothing.
        Assert.NotEqual(one, two);
        foreach (var report in new[] { one, two })
        {
            using var json = JsonDocument.Parse(report);
            Assert.True(json.RootElement.GetProperty("missilesFired").GetInt32() > 0, report);
            Assert.True(json.RootElement.GetProperty("hits").GetInt32() > 0, report);
            Assert.NotEmpty(json.RootElement.GetProperty("results").EnumerateArray());
            Assert.Empty(json.RootElement.GetProperty("errors").EnumerateArray());
        }
    }
}
