using System.ComponentModel;
using System.Text;
using System.Text.Json;
using Salvo.Engine.Devices;
using Salvo.Engine.Devices.Notifications;

namespace Salvo.Engine.Raylib;

/// <summary>
/// The desktop's notification service. The desktop has no service that keeps a game's schedule while the game
/// is closed, so the schedule lives in a file in the data folder (<c>notifications.json</c>), written whole
/// and atomically at every change, and a notification is shown only when it falls due while the game runs:
/// through <c>notify-send</c> when there is one, else as a log line. Either way it is then delivered.
/// Where the desktop has a scheduler of its own (<see cref="UserTimers"/>), every change is handed to it as
/// well, so a reminder shows when it falls due with the game closed; the game then leaves the showing to it.
/// A file that does not read is kept aside and the schedule starts empty; where no file can be kept (the
/// path is a folder, a FIFO or a device, or may not be read) the service is unavailable for the run.
/// </summary>
public sealed class DesktopNotifications : ILocalNotifications
{
    private readonly string path;
    private readonly Log log;
    private readonly NotifySend? desktop;
    private readonly UserTimers? timers;
    private readonly NotificationSchedule schedule;
    private bool heldByDesktop;
    private readonly List<ScheduledNotification> due = new();

    private DesktopNotifications(string path, Log log, NotifySend? desktop, NotificationSchedule? schedule, UserTimers? timers)
    {
        this.path = path;
        this.log = log;
        this.desktop = desktop;
        this.timers = timers;
        this.schedule = schedule ?? new NotificationSchedule();
        Available = schedule is not null;
    }

    /// <summary>False when no schedule can be kept at the path: every status then reads unavailable and nothing is kept.</summary>
    public bool Available { get; }

    public IReadOnlyList<NotificationChannel> Channels => schedule.Channels;

    public ScheduledNotification? Find(int id) => schedule.Find(id);

    /// <summary>Opens the schedule kept at <paramref name="path"/>; <paramref name="desktop"/> shows notifications, or none for log lines only.</summary>
    public static DesktopNotifications Open(string path, Log log, NotifySend? desktop, UserTimers? timers = null) => new(path, log, desktop, Load(path, log), timers);

    private static NotificationSchedule? Load(string path, Log log)
    {
        var kind = FileKind.Of(path);
        var temporary = path + AtomicFile.TemporarySuffix;
        if (kind is FileType.Directory or FileType.Other || FileKind.Of(temporary) is FileType.Directory or FileType.Other)
        {
            log.Error($"Notifications cannot be kept: '{path}' or its temporary file is not a regular file; none are scheduled in this run.");
            return null;
        }
        if (kind == FileType.Missing) return new NotificationSchedule();
        try
        {
            return NotificationFile.Read(ReadBytes(path));
        }
        catch (UnauthorizedAccessException e)
        {
            log.Error($"Notifications cannot be kept: '{path}' cannot be read ({e.Message}); it is left as it is and none are scheduled in this run.");
            return null;
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException or DecoderFallbackException or InvalidOperationException)
        {
            var aside = UnreadableFile.KeepAside(path);
            log.Error($"Notifications file '{path}' could not be read ({e.Message}); it was kept as '{aside}' and the schedule starts empty.");
            return new NotificationSchedule();
        }
    }

    private static byte[] ReadBytes(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > NotificationFile.MaxFileBytes) throw new IOException($"it is {stream.Length} bytes, more than the {NotificationFile.MaxFileBytes} a schedule may hold");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    public void RegisterChannel(NotificationChannel channel)
    {
        if (!Available || schedule.Channels.Contains(channel)) return;
        schedule.RegisterChannel(channel);
        Save();
    }

    public NotificationStatus GetStatus(int id) => Available ? schedule.StatusOf(id) : NotificationStatus.Unavailable;

    public void Send(LocalNotification notification, string channel, int id)
    {
        if (!Available) return;
        if (notification.Problem() is { } problem)
        {
            log.Error($"Notification {id} is not scheduled: {problem}.");
            return;
        }
        if (!schedule.Put(new ScheduledNotification(id, channel, notification)))
        {
            log.Error($"Notification {id} is not scheduled: its channel '{channel}' is not registered.");
            return;
        }
        Save();
    }

    public void UpdateScheduled(int id, LocalNotification notification, string channel) => Send(notification, channel, id);

    public void Cancel(int id)
    {
        if (Available && schedule.Remove(id)) Save();
    }

    public void CancelAll()
    {
        if (Available && schedule.Clear()) Save();
    }

    /// <summary>The most notifications shown in any minute; more that fall due in it are delivered without showing.</summary>
    public const int MaxShownPerMinute = 3;

    private readonly HashSet<int> shownThisRun = new();
    private readonly Queue<DateTimeOffset> recentShowings = new();

    /// <summary>
    /// Shows what fell due, coalesced: each id at most once a run (a repetition after that is delivered quietly)
    /// and at most <see cref="MaxShownPerMinute"/> in a minute, so a schedule full of past-due notifications
    /// starts a few processes, not thousands. Those not shown are counted in one log line.
    /// </summary>
    public void DeliverDue(DateTimeOffset now)
    {
        schedule.TakeDue(now, due);
        if (due.Count == 0) return;
        while (recentShowings.Count > 0 && now - recentShowings.Peek() >= TimeSpan.FromMinutes(1)) recentShowings.Dequeue();
        int quiet = 0;
        foreach (var kept in due)
        {
            if (recentShowings.Count >= MaxShownPerMinute || !shownThisRun.Add(kept.Id))
            {
                quiet++;
                continue;
            }
            recentShowings.Enqueue(now);
            Show(kept);
        }
        if (quiet > 0) log.Info($"{quiet} due notification(s) delivered without showing: each shows once a run, and at most {MaxShownPerMinute} a minute.");
        due.Clear();
        Save();
    }

    private void Show(ScheduledNotification kept)
    {
        var n = kept.Notification;
        if (heldByDesktop)
        {
            log.Info($"Notification {kept.Id} is due: the desktop's timer shows it.");
            return;
        }
        if (desktop is null)
        {
            log.Info($"Notification {kept.Id} is due: \"{LogText.Escape(n.Title)}\" \"{LogText.Escape(n.Text)}\" (no {NotifySend.ToolName} to show it).");
            return;
        }
        try
        {
            // Started and let go: the runtime reaps the process when it ends.
            desktop.Start(n.Title, n.Text).Dispose();
            log.Info($"Notification {kept.Id} is shown: \"{LogText.Escape(n.Title)}\".");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            log.Error($"Notification {kept.Id} could not be shown through '{desktop.Executable}' ({e.Message}); it counts as delivered.");
        }
    }

    private void Save()
    {
        try
        {
            AtomicFile.Write(path, NotificationFile.Write(schedule));
            if (timers is not null) heldByDesktop = timers.Mirror(schedule.Notifications, log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The schedule stays in memory; the next change that writes stores it.
            log.Error($"Notifications could not be written to '{path}': {e.Message}");
        }
    }
}
