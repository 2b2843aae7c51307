/*
 * Runs UserTimers against a temporary folder and collects the commands it issues in a list. Mirror
 * takes the whole schedule, writes a .timer and a .service file per pending reminder and removes
 * the units of those no longer pending; Held then reports the ids left. xUnit builds a new
 * instance per test, so folder and calls start fresh each time.
 */
using Salvo.Engine;
using Salvo.Engine.Devices;
using Salvo.Engine.Devices.Notifications;
using Salvo.Engine.Tests;

namespace Salvo.Engine.Raylib.Tests;

/// <summary>The desktop's timers: a unit pair per scheduled notification, kept in step with the schedule.</summary>
public sealed class UserTimersTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "salvo-timers-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> calls = new();

    public void Dispose()
    {
        // A test that writes no units may leave no folder, and deleting a missing one throws.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    private UserTimers Timers() => new(TestProgram.Name, folder, "/usr/bin/notify-send", args => calls.Add(string.Join(' ', args)));

    private static ScheduledNotification Reminder(int id, string title, TimeSpan repeat) => new(id, "reminders", new LocalNotification
    {
        Title = title, Text = "100% \"ready\" $HOME\nnow", FireTime = new DateTimeOffset(2025, 3, 4, 9, 30, 0, TimeSpan.FromHours(1)), RepeatInterval = repeat,
    });

    [Fact]
    public void A_scheduled_reminder_gets_a_timer_at_its_time_in_UTC_and_a_service_that_shows_its_texts_word_for_word()
    {
        Assert.True(Timers().Mirror([Reminder(7, "Come back", TimeSpan.FromHours(24))], new Log(null)));
        // 09:30 at +01:00 is 08:30 UTC, and 24 hours are 86400 s.
        Assert.Equal("[Unit]\nDescription=Salvo reminder 7\n\n[Timer]\nOnCalendar=2025-03-04 08:30:00 UTC\nOnUnitActiveSec=86400s\nAccuracySec=1min\n",
            File.ReadAllText(Path.Combine(folder, "salvo-reminder-7.timer")));
        // In ExecStart systemd gives % and $ a meaning of their own, so both are doubled; quotes
        // are backslashed and the line break becomes a space. The -- keeps a title that starts
        // with a dash from being read as an option.
        Assert.Equal("[Unit]\nDescription=Salvo reminder 7\n\n[Service]\nType=oneshot\n" +
                     "ExecStart=\"/usr/bin/notify-send\" --app-name=Salvo -- \"Come back\" \"100%% \\\"ready\\\" $$HOME now\"\n",
            File.ReadAllText(Path.Combine(folder, "salvo-reminder-7.service")));
        Assert.Equal(new[] { "daemon-reload", "restart salvo-reminder-7.timer" }, calls);
    }

    [Fact]
    public void A_reminder_no_longer_scheduled_loses_its_timer_and_a_one_off_has_no_repetition()
    {
        var timers = Timers();
        timers.Mirror([Reminder(7, "a", TimeSpan.FromHours(24)), Reminder(8, "b", TimeSpan.Zero)], new Log(null));
        Assert.DoesNotContain("OnUnitActiveSec", File.ReadAllText(Path.Combine(folder, "salvo-reminder-8.timer")));
        var shown = Reminder(7, "a", TimeSpan.Zero);
        shown.Status = NotificationStatus.Delivered;
        // Drops the first Mirror's commands so that only the second's are compared.
        calls.Clear();
        timers.Mirror([shown, Reminder(8, "b", TimeSpan.Zero)], new Log(null));
        Assert.Equal(new[] { 8 }, timers.Held());
        Assert.False(File.Exists(Path.Combine(folder, "salvo-reminder-7.service")));
        // A delivered one-off counts as no longer scheduled. Reminder 8 is unchanged, yet its
        // timer is restarted after the reload.
        Assert.Equal(new[] { "stop salvo-reminder-7.timer", "daemon-reload", "restart salvo-reminder-8.timer" }, calls);
    }

    [Fact]
    public void Without_a_user_session_of_systemd_there_are_no_timers()
    {
        var environment = new Dictionary<string, string?> { ["XDG_RUNTIME_DIR"] = folder, ["HOME"] = folder };
        Assert.Null(UserTimers.Find(new NotifySend("/usr/bin/notify-send", TestProgram.Name), name => environment.GetValueOrDefault(name)));
        Assert.Null(UserTimers.Find(null));
    }
}
