/*
 * Runs JsonLinesAnalytics against real files in a temporary folder, with a clock that moves only
 * when a test advances it, so the expected lines can be written out in full. Report appends to the
 * file; if it cannot, it writes to the log instead of throwing, and once the file has reached
 * maxFileBytes it first moves it to the same path with .1 added. Each test has its own folder,
 * made by the constructor and deleted by Dispose.
 */
using Salvo.Engine;
using Salvo.Engine.Devices;
using Salvo.Engine.Devices.Analytics;

namespace Salvo.Engine.Tests;

/// <summary>The analytics file: one JSON line appended per report.</summary>
public sealed class AnalyticsSinkTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "salvo-analytics-" + Guid.NewGuid().ToString("N"));

    public AnalyticsSinkTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static void Started(JsonLinesAnalytics sink, string level) => sink.Report("level_started", AnalyticsField.Of("level", level));

    private static void Finished(JsonLinesAnalytics sink, bool completed, float score, string level) =>
        sink.Report("level_finished", AnalyticsField.Of("completed", completed), AnalyticsField.Of("score", score), AnalyticsField.Of("level", level));

    [Fact]
    public void Each_report_is_one_line_appended_with_its_time_in_UTC()
    {
        var path = Path.Combine(folder, "analytics.jsonl");
        // A line already in the file must survive: the sink appends and does not truncate.
        File.WriteAllText(path, "{\"event\":\"level_started\",\"level\":\"level_1\",\"time\":\"2025-01-01T00:00:00.000Z\"}\n");
        // 07:06:07.089 at +02:00 is 05:06:07.089 in UTC.
        var clock = new ManualWallClock(new DateTimeOffset(2025, 3, 4, 7, 6, 7, 89, TimeSpan.FromHours(2)));
        var sink = new JsonLinesAnalytics(path, new Log(null), clock);

        Finished(sink, true, 0f, "level_1");
        clock.Advance(TimeSpan.FromSeconds(1));
        Started(sink, "level_2");
        Finished(sink, false, 2.5f, "level_2");

        // Fields keep the order they were passed in, between event and time, and 0f is written as
        // 0.0. The empty string at the end shows that the file closes with a line break.
        Assert.Equal(new[]
        {
            "{\"event\":\"level_started\",\"level\":\"level_1\",\"time\":\"2025-01-01T00:00:00.000Z\"}",
            "{\"event\":\"level_finished\",\"completed\":true,\"score\":0.0,\"level\":\"level_1\",\"time\":\"2025-03-04T05:06:07.089Z\"}",
            "{\"event\":\"level_started\",\"level\":\"level_2\",\"time\":\"2025-03-04T05:06:08.089Z\"}",
            "{\"event\":\"level_finished\",\"completed\":false,\"score\":2.5,\"level\":\"level_2\",\"time\":\"2025-03-04T05:06:08.089Z\"}",
            "",
        }, File.ReadAllText(path).Split('\n'));
    }

    [Fact]
    public void A_report_that_cannot_be_written_is_logged_and_play_goes_on()
    {
        var path = Path.Combine(folder, "analytics.jsonl");
        // A directory at the file's path makes the write fail whatever rights the test runs with.
        Directory.CreateDirectory(path);
        var errors = new List<string>();
        var log = new Log(null);
        log.LineWritten += (_, line) => errors.Add(line);
        Started(new JsonLinesAnalytics(path, log, new ManualWallClock(default)), "level_1");
        Assert.Equal(new[] { $"Analytics could not be written: '{path}' is not a regular file." }, errors);
    }

    [Fact]
    public void A_file_that_reached_its_size_is_set_aside_once_and_a_new_one_begun()
    {
        var path = Path.Combine(folder, "analytics.jsonl");
        // A level_started line takes 78 bytes here, so three lines (234 bytes) are the first to
        // reach 200, and the fourth report moves them aside.
        var sink = new JsonLinesAnalytics(path, new Log(null), new ManualWallClock(new DateTimeOffset(2025, 1, 1, 0, 0, 0, TimeSpan.Zero)), maxFileBytes: 200);
        int reports = 0;
        while (!File.Exists(path + ".1"))
        {
            Started(sink, $"level_{++reports}");
            Assert.True(reports < 10, "the file was never set aside");
        }
        // The line that found the file full began the new one; the old one holds every line before it.
        var aside = File.ReadAllLines(path + ".1");
        Assert.Equal(reports - 1, aside.Length);
        Assert.Contains("level_1\"", aside[0]);
        // Splitting at the quotes puts the level's value at index 7, after event, level_started
        // and level at 1, 3 and 5.
        Assert.Equal(new[] { $"level_{reports}" }, File.ReadAllLines(path).Select(l => l.Split('"')[7]));
        // Enough lines to fill the file several times over, so the first .1 file has to be
        // replaced.
        for (int i = 0; i < 3 * reports; i++) Started(sink, "level_x");
        // Kept once: the older file is replaced, not kept beside it, and neither grows past the size by more than a line.
        Assert.Equal(new[] { "analytics.jsonl", "analytics.jsonl.1" }, Directory.GetFiles(folder).Select(Path.GetFileName).Order());
        // The extra 100 bytes leave room for the one line that crosses the limit.
        Assert.All(Directory.GetFiles(folder), f => Assert.True(new FileInfo(f).Length < 200 + 100));
        Assert.DoesNotContain("level_1\"", File.ReadAllText(path + ".1"));
    }
}
