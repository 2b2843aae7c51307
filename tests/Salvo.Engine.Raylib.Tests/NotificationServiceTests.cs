/*
 * Opens the notification service on a file in a temporary folder, registers a channel, sends
 * notifications and moves time by passing chosen instants to DeliverDue. Results are read from
 * three places: the service's status, the captured log lines, and a second service opened on the
 * same file, which shows what was really stored. Where a desktop tool is needed, small shell
 * scripts take the place of notify-send and write down what they were started with. A channel has
 * to be registered before anything is sent on it. The last test goes through the runtime's frame
 * loop and its wall clock instead.
 */
using System.Runtime.Versioning;
using Salvo.Engine;
using Salvo.Engine.Backend;
using Salvo.Engine.Devices;
using Salvo.Engine.Devices.Notifications;
using Salvo.Engine.Tests;

namespace Salvo.Engine.Raylib.Tests;

/// <summary>The desktop notification service: its file in the data folder, and what it does when a notification falls due.</summary>
[SupportedOSPlatform("linux")] // the stand-in for notify-send is a shell script with its executable bit set
public sealed class NotificationServiceTests : IDisposable
{
    /// <summary>
    /// A fixed instant with a fixed offset, so results depend on neither the machine's clock nor
    /// its time zone. The hand-written files use the same offset: their fire time is 24 hours after
    /// this.
    /// </summary>
    private static readonly DateTimeOffset Noon = new(2025, 6, 1, 12, 0, 0, TimeSpan.FromHours(2));
    private static readonly NotificationChannel Reminders = new("reminders", "Reminders", "A daily nudge", NotificationImportance.High);
    private readonly string folder = Path.Combine(Path.GetTempPath(), "salvo-notifications-" + Guid.NewGuid().ToString("N"));
    private readonly List<(LogLevel level, string line)> lines = new();
    private readonly Log log = new(null);

    public NotificationServiceTests()
    {
        Directory.CreateDirectory(folder);
        log.LineWritten += (level, line) => lines.Add((level, line));
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string StorePath => Path.Combine(folder, "notifications.json");

    /// <summary>
    /// A valid notification to start from; tests change one property using "with", so a refusal can
    /// only come from that property.
    /// </summary>
    private static LocalNotification Daily(DateTimeOffset fire) =>
        new() { Title = "Come back", Text = "Rivals wait", FireTime = fire, RepeatInterval = TimeSpan.FromDays(1) };

    /// <summary>
    /// Reads the file afresh on each call, so calling it again in a test checks what was stored.
    /// With no tool given, due notifications are only logged.
    /// </summary>
    private DesktopNotifications Open(NotifySend? desktop = null) => DesktopNotifications.Open(StorePath, log, desktop);

    [Fact]
    public void Every_change_replaces_the_file_whole_so_a_reader_of_the_old_one_still_reads_all_of_it()
    {
        var service = Open();
        service.RegisterChannel(Reminders);
        var before = File.ReadAllText(StorePath);
        // The handle stays on the old file when another is renamed over its name, while a rewrite
        // in place would show through it. Sharing Delete lets the rename happen while the handle
        // is open.
        using var oldFile = new FileStream(StorePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);

        service.Send(Daily(Noon.AddHours(24)), "reminders", 1);

        Assert.Equal(before, new StreamReader(oldFile).ReadToEnd()); // renamed over, not rewritten in place
        Assert.False(File.Exists(StorePath + ".tmp"));
        var reopened = Open();
        Assert.Equal(new[] { Reminders }, reopened.Channels);
        Assert.Equal(Daily(Noon.AddHours(24)), reopened.Find(1)!.Notification);
        Assert.Equal(NotificationStatus.Scheduled, reopened.GetStatus(1));
    }

    /// <summary>
    /// Each entry breaks a rule of the format, from bad syntax, an array at the root, a repeated
    /// key and missing fields to a lone surrogate in a channel id. One bad record rejects the whole
    /// file, not just itself.
    /// </summary>
    public static TheoryData<string> UnreadableFiles => new()
    {
        "{ not json",
        "[]",
        "{\"channels\":[],\"channels\":[],\"notifications\":[]}",
        "{\"channels\":[],\"notifications\":[{\"id\":1}]}",
        "{\"channels\":[{\"id\":\"a\",\"name\":\"A\",\"description\":\"\",\"importance\":\"Loud\"}],\"notifications\":[]}",
        // a notification on a channel the file does not list
        "{\"channels\":[],\"notifications\":[{\"id\":1,\"channel\":\"a\",\"status\":\"scheduled\",\"title\":\"\",\"text\":\"\",\"smallIcon\":\"\",\"largeIcon\":\"\","
            + "\"fireTime\":\"2025-06-02T12:00:00.0000000+02:00\",\"repeatInterval\":\"00:00:00\",\"nextShowing\":null}]}",
        "{\"channels\":[{\"id\":\"\\ud800\",\"name\":\"A\",\"description\":\"\",\"importance\":\"Low\"}],\"notifications\":[]}",
        // a repeat of one tick, and of 59 seconds: shorter than a minute
        StoredReminder("\"Back\"", "00:00:00.0000001"),
        StoredReminder("\"Back\"", "00:00:59"),
        // control characters in a stored title: a newline, a NUL, an escape
        StoredReminder("\"Back\\nERROR forged line\"", "1.00:00:00"),
        StoredReminder("\"Back\\u0000cut\"", "1.00:00:00"),
        StoredReminder("\"Back\\u001b[2J\"", "1.00:00:00"),
    };

    /// <summary>
    /// The title goes in as raw JSON, so callers supply its quotes and escapes; the repeat is a
    /// time span, where "1.00:00:00" is one day. The rest is valid, so only these two can cause the
    /// refusal.
    /// </summary>
    private static string StoredReminder(string title, string repeat) =>
        "{\"channels\":[{\"id\":\"reminders\",\"name\":\"R\",\"description\":\"\",\"importance\":\"High\"}],\"notifications\":[{\"id\":1,\"channel\":\"reminders\","
        + $"\"status\":\"scheduled\",\"title\":{title},\"text\":\"\",\"smallIcon\":\"\",\"largeIcon\":\"\",\"fireTime\":\"2025-06-02T12:00:00.0000000+02:00\","
        + $"\"repeatInterval\":\"{repeat}\",\"nextShowing\":null}}]}}";

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void A_file_that_does_not_read_is_kept_aside_as_it_was_and_the_schedule_starts_empty(string content)
    {
        File.WriteAllText(StorePath, content);
        var service = Open();

        Assert.True(service.Available);
        Assert.Equal(NotificationStatus.NotFound, service.GetStatus(1));
        Assert.Empty(service.Channels);
        // The end of the name varies, so it is matched by pattern; exactly one copy must exist.
        var aside = Assert.Single(Directory.GetFiles(folder, "notifications.json.unreadable-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(lines, l => l.level == LogLevel.Error && l.line.Contains(aside, StringComparison.Ordinal));

        // The name is free again after the bad file was set aside, so the next change writes a new
        // file that reads back.
        service.RegisterChannel(Reminders);
        Assert.Equal(new[] { Reminders }, Open().Channels);
    }

    [Fact]
    public void Bytes_that_are_not_UTF8_are_kept_aside_unchanged()
    {
        // 0xFF cannot occur in UTF-8. The copy is compared as bytes, since decoding would replace
        // the invalid ones and hide a change.
        byte[] bytes = [0x7B, 0xFF, 0xFE, 0x7D];
        File.WriteAllBytes(StorePath, bytes);
        Assert.Equal(NotificationStatus.NotFound, Open().GetStatus(1));
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(Directory.GetFiles(folder, "notifications.json.unreadable-*"))));
    }

    [Fact]
    public void A_notification_on_a_channel_never_registered_is_not_kept()
    {
        var service = Open();
        service.Send(Daily(Noon), "reminders", 1);
        Assert.Equal(NotificationStatus.NotFound, service.GetStatus(1));
        Assert.Contains(lines, l => l.level == LogLevel.Error && l.line.Contains("'reminders' is not registered", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_notify_send_a_due_notification_is_logged_and_delivered_and_a_daily_one_waits_for_the_next_day()
    {
        var service = Open();
        service.RegisterChannel(Reminders);
        service.Send(Daily(Noon.AddHours(24)), "reminders", 1);
        // One hour early: a call before the fire time must leave the notification scheduled.
        service.DeliverDue(Noon.AddHours(23));
        Assert.Equal(NotificationStatus.Scheduled, service.GetStatus(1));

        // Two hours late. The next showing is counted from the fire time, so it is hour 48 and not
        // 26 + 24 = 50.
        service.DeliverDue(Noon.AddHours(26));
        Assert.Contains((LogLevel.Info, "Notification 1 is due: \"Come back\" \"Rivals wait\" (no notify-send to show it)."), lines);
        var kept = Open().Find(1)!;
        Assert.Equal(NotificationStatus.Delivered, kept.Status);
        Assert.Equal(Noon.AddHours(48), kept.NextShowing);

        // A machine that slept for a week shows it once, then waits for the next day after now.
        int shown = lines.Count;
        // Showings for days 2 to 8 have passed by now. They make one log line together, and the
        // next is day 9, the first one still ahead.
        service.DeliverDue(Noon.AddDays(8).AddHours(1));
        Assert.Equal(shown + 1, lines.Count);
        Assert.Equal(Noon.AddDays(9), Open().Find(1)!.NextShowing);
    }

    [Fact]
    public void Notify_send_gets_the_title_and_text_as_separate_arguments_that_no_shell_reads()
    {
        var tool = FakeNotifySend(out var received);
        // Quotes, a command substitution and backticks: a shell reading this would create the file
        // "pwned" in the folder the script changes to, which is looked for below.
        var title = "Back \"now\" $(touch pwned) `id`";
        var text = "two\nlines; rm -rf ~ *";
        // The script must have ended before its output is read, hence the wait of up to ten
        // seconds.
        using (var process = tool.Start(title, text)) Assert.True(process.WaitForExit(10_000));
        // Each argument ends with a NUL, so the split leaves an empty last piece, which is cut
        // off. The "--" ends the options, so a title starting with a dash is still taken as text.
        Assert.Equal(new[] { "--app-name=Salvo", "--", title, text }, File.ReadAllText(received).Split('\0')[..^1]);
        Assert.False(File.Exists(Path.Combine(folder, "pwned")));
    }

    [Fact]
    public void A_due_notification_goes_to_notify_send_and_is_delivered_without_waiting_for_it()
    {
        var service = Open(FakeNotifySend(out _));
        service.RegisterChannel(Reminders);
        service.Send(Daily(Noon), "reminders", 1);
        // Called at the exact fire time, which already counts as due.
        service.DeliverDue(Noon);
        Assert.Contains((LogLevel.Info, "Notification 1 is shown: \"Come back\"."), lines);
        Assert.Equal(NotificationStatus.Delivered, service.GetStatus(1));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)] // not executable
    public void Notify_send_is_found_only_as_an_executable_file_on_an_absolute_search_path(bool executable, bool found)
    {
        var bin = Path.Combine(folder, "bin");
        Directory.CreateDirectory(bin);
        var tool = Path.Combine(bin, "notify-send");
        File.WriteAllText(tool, "#!/bin/sh\n");
        if (executable) File.SetUnixFileMode(tool, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // The relative entry comes first and must be passed over; only the absolute folder can
        // give a result, and only when the file has its executable bit.
        Assert.Equal(found ? tool : null, NotifySend.Find(TestProgram.Name, $"relative/bin{Path.PathSeparator}{bin}")?.Executable);
        // A relative path would depend on the current directory, so it finds nothing even on its
        // own.
        Assert.Null(NotifySend.Find(TestProgram.Name, "bin"));
    }

    /// <summary>A stand-in for the tool that writes the arguments it was given, each ended by a NUL, to a file.</summary>
    private NotifySend FakeNotifySend(out string received)
    {
        // Kept in a file because the script runs in a process of its own; the test reads it once
        // that process has ended.
        received = Path.Combine(folder, "received");
        var script = Path.Combine(folder, "notify-send");
        // Quoting "$@" keeps every argument whole. NUL is used as the separator because an
        // argument can hold newlines but never a NUL.
        File.WriteAllText(script, $"#!/bin/sh\ncd '{folder}'\nfor a in \"$@\"; do printf '%s\\0' \"$a\"; done > '{received}'\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return new NotifySend(script, TestProgram.Name);
    }

    [Theory]
    [InlineData(0, 0, 0, 0, 1)]     // one tick
    [InlineData(0, 0, 59, 0, 0)]
    [InlineData(0, 0, 0, 0, -10)]   // a negative span
    public void A_repeat_shorter_than_a_minute_is_refused_and_nothing_is_scheduled(int hours, int minutes, int seconds, int milliseconds, long ticks)
    {
        var service = Open();
        service.RegisterChannel(Reminders);
        // The parts are added so that a case can be as small as one tick, 100 nanoseconds, or
        // negative; a TimeSpan constructor taking milliseconds as an int cannot express that.
        var repeat = new TimeSpan(0, hours, minutes, seconds, milliseconds) + TimeSpan.FromTicks(ticks);
        service.Send(Daily(Noon) with { RepeatInterval = repeat }, "reminders", 1);

        Assert.Equal(NotificationStatus.NotFound, service.GetStatus(1));
        Assert.Single(lines, l => l.level == LogLevel.Error && l.line.Contains("more often than once a minute"));
        // Exactly one minute is accepted, so the limit includes its own value, and the refused
        // attempt did not use up id 1.
        service.Send(Daily(Noon) with { RepeatInterval = TimeSpan.FromMinutes(1) }, "reminders", 1);
        Assert.Equal(NotificationStatus.Scheduled, service.GetStatus(1));
    }

    /// <summary>
    /// The second column is what the log must show: a backslash and a letter or code in place of
    /// the control character.
    /// </summary>
    [Theory]
    [InlineData("Back\nERROR forged", "Back\\nERROR forged")]
    [InlineData("Back\0cut", "Back\\0cut")]
    [InlineData("Back\u001b[2J", "Back\\u001b[2J")]
    public void A_title_with_control_characters_is_not_scheduled_and_its_log_line_shows_them_escaped(string title, string logged)
    {
        var service = Open();
        service.RegisterChannel(Reminders);
        service.Send(Daily(Noon) with { Title = title }, "reminders", 1);

        Assert.Equal(NotificationStatus.NotFound, service.GetStatus(1));
        var line = Assert.Single(lines, l => l.level == LogLevel.Error).line;
        Assert.Contains(logged, line);
        // With no control character left in it, a title cannot break the line in two and pass its
        // second half off as a separate log entry.
        Assert.DoesNotContain(line, c => char.IsControl(c));
    }

    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("a\\b", "a\\\\b")]
    [InlineData("line\r\nnext\ttab\u0007", "line\\r\\nnext\\ttab\\u0007")]
    public void Log_text_escapes_control_characters_and_backslashes(string text, string escaped) =>
        Assert.Equal(escaped, LogText.Escape(text));

    [Fact]
    public void Thousands_of_past_due_notifications_start_a_few_processes_and_one_write_each_id_showing_once_a_run()
    {
        // Built in memory and written once, since sending 2998 notifications through the service
        // would rewrite the file for each.
        var schedule = new NotificationSchedule();
        schedule.RegisterChannel(Reminders);
        // They began 30 days ago and repeat every minute, so all are due at noon and again at each
        // minute after it.
        for (int id = 1; id <= 2998; id++)
            schedule.Put(new ScheduledNotification(id, "reminders", Daily(Noon.AddDays(-30)) with { RepeatInterval = TimeSpan.FromMinutes(1) }));
        File.WriteAllBytes(StorePath, NotificationFile.Write(schedule));
        var tool = CountingNotifySend(out var started);
        var service = Open(tool);

        // Only MaxShownPerMinute of them start a process; the others are marked delivered without
        // being shown.
        service.DeliverDue(Noon);
        var written = File.GetLastWriteTimeUtc(StorePath);
        // Each minute after, all of them repeat: three more show, never one that showed before.
        service.DeliverDue(Noon.AddSeconds(30));
        // The extra second puts each call more than a minute after the last showing, so each one
        // allows a new batch, taken from ids not yet shown.
        for (int minute = 1; minute <= 3; minute++) service.DeliverDue(Noon.AddMinutes(minute).AddSeconds(1));

        // Noon and the three minutes after it make four batches; the call at 30 seconds adds none.
        WaitForLines(started, DesktopNotifications.MaxShownPerMinute * 4);
        // The wait above stops as soon as enough lines exist. This pause gives any surplus process
        // time to write, so the exact count below can catch it.
        Thread.Sleep(200);
        Assert.Equal(DesktopNotifications.MaxShownPerMinute * 4, File.ReadAllLines(started).Length);
        // The id is the second word of "Notification 7 is shown: ...".
        var shown = lines.Where(l => l.line.EndsWith("is shown: \"Come back\".", StringComparison.Ordinal)).Select(l => l.line.Split(' ')[1]).ToList();
        Assert.Equal(shown.Count, shown.Distinct().Count()); // no id twice in the run
        Assert.Equal(NotificationStatus.Delivered, service.GetStatus(2998));
        Assert.True(written <= File.GetLastWriteTimeUtc(StorePath));
        // 2998 due less 2995 not shown leaves 3, so this text has to change along with
        // MaxShownPerMinute.
        Assert.Contains(lines, l => l.line.StartsWith("2995 due notification(s) delivered without showing", StringComparison.Ordinal));
    }

    /// <summary>A notify-send that appends its title to a file, one line per process started.</summary>
    private NotifySend CountingNotifySend(out string started)
    {
        started = Path.Combine(folder, "started");
        var script = Path.Combine(folder, "notify-send");
        // "shift 2" drops the app name option and the "--", leaving the title first; $$ adds the
        // process id. Appending lets several processes write to one file without replacing each
        // other's line.
        File.WriteAllText(script, $"#!/bin/sh\nshift 2\nprintf '%s\\n' \"$1 $$\" >> '{started}'\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return new NotifySend(script, TestProgram.Name);
    }

    private static void WaitForLines(string path, int count)
    {
        // Looks up to 100 times, 50 ms apart, so for about five seconds. It returns quietly when
        // time runs out and leaves the failure to the caller's assertion. The file does not exist
        // until the first process writes.
        for (int i = 0; i < 100 && (!File.Exists(path) || File.ReadAllLines(path).Length < count); i++) Thread.Sleep(50);
    }

    [Fact]
    public void The_runtime_shows_what_falls_due_by_its_wall_clock_in_the_frame_it_does()
    {
        // This clock moves only when told to, so the frame time passed to RunFrame has no say in
        // when a notification is due.
        var clock = new ManualWallClock(Noon);
        var service = new HeadlessNotifications();
        using var runtime = new Runtime(new HeadlessBackend()) { WallClock = clock, Notifications = service };
        service.RegisterChannel(Reminders);
        service.Send(Daily(Noon.AddMinutes(1)), "reminders", 1);
        // The first frame runs at noon, a minute early, and must show nothing.
        runtime.RunFrame(1f / 60f);
        Assert.Empty(service.Shown);
        // Lands exactly on the fire time, so the very next frame has to show it.
        clock.Advance(TimeSpan.FromMinutes(1));
        runtime.RunFrame(1f / 60f);
        Assert.Equal(1, Assert.Single(service.Shown).Id);
    }
}
