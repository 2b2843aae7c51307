using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Salvo.Engine.Devices;
using Salvo.Engine.Devices.Notifications;

namespace Salvo.Engine.Raylib;

/// <summary>
/// Hands the scheduled notifications to the desktop's own scheduler, so a reminder shows when it falls due
/// even though the game is closed then: one systemd user timer and its service per notification
/// (<c>PROGRAM-reminder-ID.timer</c>, <c>.service</c>, in the user's unit folder), the service running
/// <c>notify-send</c> with the title and text. Units of notifications no longer scheduled are stopped and
/// removed. The timers are started through <c>systemctl --user</c>, which is not waited for.
/// </summary>
public sealed class UserTimers
{
    private readonly ProgramName program;

    private readonly string folder;
    private readonly string notifySend;
    private readonly Action<IReadOnlyList<string>> systemctl;

    /// <param name="folder">The user's systemd unit folder.</param>
    /// <param name="notifySend">The notify-send the services run.</param>
    /// <param name="systemctl">Runs <c>systemctl --user</c> with the given arguments; tests pass their own.</param>
    public UserTimers(ProgramName program, string folder, string notifySend, Action<IReadOnlyList<string>> systemctl)
    {
        this.program = program;
        this.folder = folder;
        this.notifySend = notifySend;
        this.systemctl = systemctl;
    }

    /// <summary>The desktop's timers where systemd runs the user's session (its bus is there), else null.</summary>
    public static UserTimers? Find(NotifySend? desktop, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (desktop is null || !OperatingSystem.IsLinux()) return null;
        var runtime = environment("XDG_RUNTIME_DIR");
        if (string.IsNullOrEmpty(runtime) || !File.Exists(Path.Combine(runtime, "systemd", "private")) && !File.Exists(Path.Combine(runtime, "bus"))) return null;
        if (NotifySend.FindTool("systemctl") is not { } tool) return null;
        var config = environment("XDG_CONFIG_HOME");
        var home = environment("HOME");
        var baseDir = !string.IsNullOrWhiteSpace(config) && Path.IsPathRooted(config) ? config : home is { Length: > 0 } ? Path.Combine(home, ".config") : null;
        if (baseDir is null) return null;
        return new UserTimers(desktop.Program, Path.Combine(baseDir, "systemd", "user"), desktop.Executable, args => Run(tool, args));
    }

    private static void Run(string tool, IReadOnlyList<string> args)
    {
        var start = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add("--user");
        foreach (var a in args) start.ArgumentList.Add(a);
        // Let go at once: the runtime reaps it, and a frame never waits on the desktop.
        Process.Start(start)?.Dispose();
    }

    /// <summary>Ids whose timers this folder holds.</summary>
    public IReadOnlyList<int> Held()
    {
        if (!Directory.Exists(folder)) return Array.Empty<int>();
        var ids = new List<int>();
        foreach (var file in Directory.EnumerateFiles(folder, Prefix + "*.timer"))
        {
            var name = Path.GetFileNameWithoutExtension(file)[Prefix.Length..];
            if (int.TryParse(name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id)) ids.Add(id);
        }
        return ids;
    }

    /// <summary>Makes the timers match <paramref name="scheduled"/>; false when the unit folder cannot be written.</summary>
    public bool Mirror(IEnumerable<ScheduledNotification> scheduled, Log log)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var wanted = new HashSet<int>();
            var start = new List<string>();
            foreach (var kept in scheduled)
            {
                if (kept.Status != NotificationStatus.Scheduled || kept.NextShowing is not { } when) continue;
                wanted.Add(kept.Id);
                AtomicFile.Write(Path.Combine(folder, Unit(kept.Id, ".service")), Encoding.UTF8.GetBytes(ServiceText(kept)));
                AtomicFile.Write(Path.Combine(folder, Unit(kept.Id, ".timer")), Encoding.UTF8.GetBytes(TimerText(kept.Id, when, kept.Notification.RepeatInterval)));
                start.Add(Unit(kept.Id, ".timer"));
            }
            var stop = new List<string>();
            foreach (var id in Held())
            {
                if (wanted.Contains(id)) continue;
                stop.Add(Unit(id, ".timer"));
                File.Delete(Path.Combine(folder, Unit(id, ".timer")));
                File.Delete(Path.Combine(folder, Unit(id, ".service")));
            }
            if (stop.Count > 0) systemctl(["stop", .. stop]);
            systemctl(["daemon-reload"]);
            // Restarted, so a timer already running takes its new time.
            if (start.Count > 0) systemctl(["restart", .. start]);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Win32Exception)
        {
            log.Error($"The desktop's timers could not be set in '{folder}' ({e.Message}); reminders show only while the game runs.");
            return false;
        }
    }

    /// <summary>The start of the program's unit names: <c>PROGRAM-reminder-</c>.</summary>
    public string Prefix => $"{program.Id}-reminder-";

    public string Unit(int id, string suffix) => Prefix + id.ToString(CultureInfo.InvariantCulture) + suffix;

    public string ServiceText(ScheduledNotification kept) =>
        $"[Unit]\nDescription={program.Title} reminder {kept.Id}\n\n[Service]\nType=oneshot\nExecStart={Quote(notifySend)} --app-name={program.Title} -- {Quote(kept.Notification.Title)} {Quote(kept.Notification.Text)}\n";

    public string TimerText(int id, DateTimeOffset when, TimeSpan repeat)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"[Unit]\nDescription={program.Title} reminder {id}\n\n[Timer]\nOnCalendar={when.UtcDateTime:yyyy-MM-dd HH:mm:ss} UTC\n");
        if (repeat > TimeSpan.Zero) text.Append(CultureInfo.InvariantCulture, $"OnUnitActiveSec={(long)repeat.TotalSeconds}s\n");
        text.Append("AccuracySec=1min\n");
        return text.ToString();
    }

    /// <summary>One word of a unit's command line: quoted, with systemd's escapes, on one line.</summary>
    public static string Quote(string word)
    {
        var text = new StringBuilder("\"");
        foreach (char c in word)
        {
            text.Append(c switch
            {
                '\\' => "\\\\",
                '"' => "\\\"",
                '%' => "%%",
                '$' => "$$",
                '\n' or '\r' or '\t' => " ",
                _ => c.ToString(),
            });
        }
        return text.Append('"').ToString();
    }
}
