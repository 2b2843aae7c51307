/*
 * Checks the balance measurement at three depths. BalanceRow is fed hand-made outcomes and win
 * counts whose sums are known, BalanceTable.Measure plays real games on the fixture content, and
 * App.Run is driven with command-line arguments and string writers in place of the console. The
 * same row.ToJson text ties them together: it is compared between thread counts, matched literally
 * for one row, and parsed back from the command's output.
 */
using System.Text.Json;
using KESTREL;
using Salvo.Game.Tests.flow;

namespace Salvo.Game.Tests.balance;

/// <summary>The balance runs: the table's sums, its independence from the thread count, and the command's lines.</summary>
public class BalanceTableTests
{
    private static GameSettings FixtureSettings() =>
        ContentLoader.Load(LevelSceneTestBase.ContentFolder, StandardRegistry.Create(), SceneAuthoring.LevelScenes);

    [Theory]
    [InlineData(BotMode.Play)]
    [InlineData(BotMode.Idle)]
    public void The_same_runs_give_the_same_table_on_one_thread_and_on_four(BotMode pilot)
    {
        var settings = FixtureSettings();
        var one = BalanceTable.Measure(settings, 0, 2, 3, jobs: 1, 1f / 60f, pilot);
        var four = BalanceTable.Measure(settings, 0, 2, 3, jobs: 4, 1f / 60f, pilot);

        // Comparing the JSON text covers each printed field and the order of the rows, so results
        // gathered in order of completion would fail with four jobs.
        Assert.Equal(one.Select(r => r.ToJson()), four.Select(r => r.ToJson()));
        Assert.Equal(new[] { 0, 1, 2 }, one.Select(r => r.Level));
        Assert.All(one, row => Assert.InRange(row.MeanSeconds, 1, BalanceRun.TimeCap));
        // Different seeds per run: not every run of every level ends alike.
        Assert.True(one.Any(r => r.WinRate is > 0 and < 1) || one.Select(r => r.MeanSeconds).Distinct().Count() > 1);
    }

    [Fact]
    public void A_row_counts_capped_runs_as_losses_and_takes_the_nearest_rank_p90()
    {
        var outcomes = new List<BalanceOutcome>();
        // Runs 3, 6 and 9 are lost, leaving 6 wins; the seconds 10 to 90 add up to 450, and only
        // run 4 has self hits. The capped tenth run makes the win rate 6 / 10.
        for (int i = 1; i <= 9; i++) outcomes.Add(new BalanceOutcome(Won: i % 3 != 0, Seconds: i * 10, Capped: false, MaxStuns: i, SelfHits: i == 4 ? 2 : 0));
        outcomes.Add(new BalanceOutcome(Won: false, Seconds: BalanceRun.TimeCap, Capped: true, MaxStuns: 3));

        var row = BalanceRow.Of(4, outcomes);

        Assert.Equal(0.6, row.WinRate, 9);
        Assert.Equal((450 + BalanceRun.TimeCap) / 10, row.MeanSeconds, 9);
        // Nearest rank takes the 9th of the 10 sorted times (0.9 * 10), which is 90. Interpolating
        // would pull the value towards the capped run's time.
        Assert.Equal(90, row.P90Seconds);
        Assert.Equal(0.1, row.Capped, 9);
        Assert.Equal(9, row.MaxStuns);
        Assert.Equal(2, row.SelfHits);
        // Pins field order and rounding as well as values: 6 wins of 10 give a Wilson interval of
        // 0.3127 to 0.8318, printed with three decimals.
        Assert.Equal("{\"level\":4,\"runs\":10,\"win_rate\":0.6,\"win_low\":0.313,\"win_high\":0.832,\"mean_seconds\":69,\"p90_seconds\":90,\"capped\":0.1,\"max_stuns\":9,\"self_hits\":2}", row.ToJson());
    }

    /// <summary>
    /// The ends matter most: with 0 wins of 40 the upper bound is z² / (n + z²) = 3.84 / 43.84 =
    /// 0.0876, so the interval keeps a width even when all runs end alike.
    /// </summary>
    [Theory]
    [InlineData(0, 40, 0.0, 0.0876)]
    [InlineData(40, 40, 0.9124, 1.0)]
    [InlineData(180, 200, 0.8506, 0.9342)]
    [InlineData(1, 2, 0.0945, 0.9055)]
    public void The_win_interval_is_the_95_percent_wilson_score_interval(int wins, int runs, double low, double high)
    {
        var (l, h) = BalanceRow.Wilson(wins, runs);
        Assert.InRange(l, low - 5e-4, low + 5e-4);
        Assert.InRange(h, high - 5e-4, high + 5e-4);
    }

    [Fact]
    public void The_command_prints_one_json_line_per_level_and_nothing_else()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = App.Run(new[] { "--headless", "--balance", "2", "--levels", "1-2", "--jobs", "2", "--content", LevelSceneTestBase.ContentFolder }, stdout, stderr);

        Assert.True(code == 0, stderr.ToString());
        Assert.Equal("", stderr.ToString());
        var lines = stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        for (int i = 0; i < lines.Length; i++)
        {
            using var json = JsonDocument.Parse(lines[i]);
            var row = json.RootElement;
            Assert.Equal(new[] { "level", "runs", "win_rate", "win_low", "win_high", "mean_seconds", "p90_seconds", "capped", "max_stuns", "self_hits" }, row.EnumerateObject().Select(p => p.Name));
            Assert.InRange(row.GetProperty("win_rate").GetDouble(), row.GetProperty("win_low").GetDouble(), row.GetProperty("win_high").GetDouble());
            Assert.Equal(0, row.GetProperty("self_hits").GetInt32());
            Assert.Equal(i + 1, row.GetProperty("level").GetInt32());
            Assert.Equal(2, row.GetProperty("runs").GetInt32());
            Assert.InRange(row.GetProperty("win_rate").GetDouble(), 0, 1);
            // With two runs the nearest-rank p90 is the longer one, which is at least the mean, so
            // half the mean is a loose lower limit.
            Assert.True(row.GetProperty("p90_seconds").GetDouble() >= row.GetProperty("mean_seconds").GetDouble() / 2);
        }
    }

    /// <summary>
    /// The first value is the option the error line must name. Besides malformed values, the cases
    /// cover options that do not fit together: --balance without --headless, --levels or --pilot
    /// without --balance, and --seed with it.
    /// </summary>
    [Theory]
    [InlineData("--balance", "--headless --balance 0")]
    [InlineData("--balance", "--headless --balance many")]
    [InlineData("--levels", "--headless --balance 2 --levels 2-1")]
    [InlineData("--levels", "--headless --balance 2 --levels 1-3")]
    [InlineData("--levels", "--headless --balance 2 --levels a-b")]
    [InlineData("--jobs", "--headless --balance 2 --jobs 0")]
    [InlineData("--balance", "--balance 2")]
    [InlineData("--levels", "--headless --levels 0-1")]
    [InlineData("--seed", "--headless --balance 2 --seed 4")]
    [InlineData("--pilot", "--headless --balance 2 --pilot sleepy")]
    [InlineData("--pilot", "--headless --pilot idle")]
    public void A_bad_balance_option_is_one_line_and_the_usage_with_exit_2(string named, string args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // Splitting on single spaces means no argument in a case can itself contain a space.
        var all = args.Split(' ').Concat(new[] { "--content", LevelSceneTestBase.ContentFolder }).ToArray();

        Assert.Equal(2, App.Run(all, stdout, stderr));
        var lines = stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.Contains(named, lines[0]);
        Assert.StartsWith("usage: salvo", lines[1]);
        Assert.Equal("", stdout.ToString());
    }
}
