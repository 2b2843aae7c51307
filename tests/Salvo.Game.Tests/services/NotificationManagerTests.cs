/*
 * Plays out successive game starts against one notification store, with the wall clock set by
 * hand. Boot builds a headless runtime around a given service and time; Start wraps it with the
 * desktop service over a file, ends that runtime, and reopens the file so that assertions see only
 * what was persisted. Tests that need no file pass a HeadlessNotifications to Boot and inspect it
 * directly. Time moves only when a test gives a later start or advances the clock, and a due
 * reminder shows when a frame runs after that.
 */
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Backend;
using Salvo.Engine.Devices;
using Salvo.Engine.Devices.Notifications;
using Salvo.Engine.Raylib;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.Tweens;

namespace Salvo.Game.Tests.services;

/// <summary>
/// The reminder as game starts see it: each start is a fresh runtime whose notification manager meets the
/// schedule the earlier starts left in the data folder, at a wall-clock time the test sets.
/// </summary>
public sealed class NotificationManagerTests : IDisposable
{
    /// <summary>
    /// All expected fire times are offsets from this instant, so they are exact: AddHours(27) is
    /// noon on the next day.
    /// </summary>
    private static readonly DateTimeOffset Monday = new(2025, 3, 3, 9, 0, 0, TimeSpan.FromHours(1));
    /// <summary>
    /// The random name gives each test instance its own store, so no schedule leaks from one test
    /// into another.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "salvo-notify-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> logLines = new();

    public void Dispose()
    {
        // Tests on the headless service never touch the folder, so it may not exist.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    private string StorePath => Path.Combine(folder, DataFolder.NotificationsFile);

    /// <summary>
    /// Hour serves as both the delay and the repeat interval: 24 gives a fire time 24 hours after
    /// the start and, with IsRepeat, a RepeatInterval of 24 hours; without it the interval is zero.
    /// </summary>
    private static Notification Reminder(bool repeat = true, string channel = "reminders") =>
        new() { Id = 7, Title = "Come back", Text = "Rivals wait", Channel = channel, SmallIcon = "s", LargeIcon = "l", IsRepeat = repeat, Hour = 24 };

    private static GameSettings Settings(Notification? reminder, params string[] channels) => new()
    {
        LoopNotification = reminder,
        NotificationChannels = channels.Select(id => new CustomAndroidNotificationChannel { Id = id, Name = id + " name", Description = id + " text" }).ToArray(),
    };

    /// <summary>A runtime with its notification manager created at <paramref name="now"/>, stepped <paramref name="frames"/> frames.</summary>
    private static Runtime Boot(GameSettings settings, ILocalNotifications service, DateTimeOffset now, Log? log = null, int frames = 1, Preferences? preferences = null)
    {
        // The caller owns the returned runtime and must dispose it. Passing a Preferences lets a
        // test set stored switches before the manager first reads them.
        var runtime = new Runtime(new HeadlessBackend(GameTestBase.Dt), log ?? new Log(null), new SeededRandom(1), preferences ?? new Preferences())
        {
            WallClock = new ManualWallClock(now),
            Notifications = service,
        };
        using (runtime.Enter())
        {
            var boot = new Node("boot");
            // Disabled, so that it hands out the settings without opening a level.
            boot.AddComponent(new BootstrapManager { m_gameSettings = settings, Enabled = false });
            // The boot node goes in before the notification manager is created, because the
            // manager takes its settings from there.
            runtime.Spawn(boot);
            runtime.CreateNode("notifications").AddComponent(new NotificationManager());
        }
        // At least one frame has to run for the manager's start-up work to be done before the
        // caller looks at the service.
        runtime.RunFrames(frames, GameTestBase.Dt);
        return runtime;
    }

    /// <summary>One start of the game on the desktop service over the test's data folder; what it left is read back by opening the file afresh.</summary>
    private DesktopNotifications Start(DateTimeOffset now, GameSettings? settings = null)
    {
        var log = new Log(null);
        log.LineWritten += (_, line) => logLines.Add(line);
        // The empty body disposes the runtime at once, which ends this game start before the file
        // is opened again.
        using (Boot(settings ?? Settings(Reminder(), "reminders"), DesktopNotifications.Open(StorePath, log, desktop: null), now, log)) { }
        // The fresh service knows only what the file holds. Its separate log keeps the messages of
        // this second opening out of logLines.
        return DesktopNotifications.Open(StorePath, new Log(null), desktop: null);
    }

    [Fact]
    public void The_first_start_schedules_the_reminder_a_day_ahead_repeating_daily_and_a_start_three_hours_later_moves_it()
    {
        var first = Start(Monday).Find(7)!;
        Assert.Equal(NotificationStatus.Scheduled, first.Status);
        Assert.Equal(Monday.AddHours(24), first.Notification.FireTime);
        Assert.Equal(TimeSpan.FromHours(24), first.Notification.RepeatInterval);
        Assert.Equal(("reminders", "Come back", "Rivals wait", "s", "l"),
            (first.Channel, first.Notification.Title, first.Notification.Text, first.Notification.SmallIcon, first.Notification.LargeIcon));

        // This start meets a reminder still waiting for hour 24. It replaces it under the same id
        // with one at 3 + 24 = 27 hours, so a player who keeps coming back keeps pushing the
        // reminder ahead.
        var moved = Start(Monday.AddHours(3));
        Assert.Equal(Monday.AddHours(27), moved.Find(7)!.Notification.FireTime);
        Assert.Equal(Monday.AddHours(27), moved.Find(7)!.NextShowing);
        // The second start registers the same channel id again, which must not add a second entry.
        Assert.Single(moved.Channels);
    }

    [Fact]
    public void A_start_while_the_reminder_is_shown_clears_it_and_schedules_nothing_and_the_start_after_schedules_it_again()
    {
        var service = DesktopNotifications.Open(StorePath, new Log(null), desktop: null);
        using (var runtime = Boot(Settings(Reminder(), "reminders"), service, Monday))
        {
            ((ManualWallClock)runtime.WallClock).Advance(TimeSpan.FromHours(24));
            // Advancing the clock shows nothing by itself; the service delivers the due reminder
            // in this frame.
            runtime.RunFrame(GameTestBase.Dt);
        }
        // Delivery is read from a reopened file, since the next start will learn of it only from
        // there.
        Assert.Equal(NotificationStatus.Delivered, DesktopNotifications.Open(StorePath, new Log(null), null).GetStatus(7));

        // This start finds the status Delivered, so it only clears the notification. Hence
        // NotFound here, rather than a new schedule for hour 54.
        var cleared = Start(Monday.AddHours(30));
        Assert.Equal(NotificationStatus.NotFound, cleared.GetStatus(7));
        // The text is searched too, to show that the entry has left the file and isn't merely
        // reported as missing.
        Assert.DoesNotContain("\"id\": 7", File.ReadAllText(StorePath), StringComparison.Ordinal);

        // With nothing left in the store, this start schedules as a first one does: 31 + 24 = 55
        // hours.
        Assert.Equal(Monday.AddHours(31 + 24), Start(Monday.AddHours(31)).Find(7)!.Notification.FireTime);
    }

    [Theory]
    [InlineData(true, 3)]   // at 24, 48 and 72 hours
    [InlineData(false, 1)]  // once, at 24 hours
    public void A_reminder_that_falls_due_while_the_game_runs_shows_and_a_repeating_one_shows_again_each_day(bool repeat, int showings)
    {
        var service = new HeadlessNotifications();
        using var runtime = Boot(Settings(Reminder(repeat), "reminders"), service, Monday);
        var clock = (ManualWallClock)runtime.WallClock;
        Assert.Equal(repeat ? TimeSpan.FromHours(24) : TimeSpan.Zero, service.Find(7)!.Notification.RepeatInterval);
        // Eighty hourly steps pass hours 24, 48 and 72 but stop short of 96, so a daily reminder
        // shows three times. A frame follows each step so that no due time is skipped over.
        for (int hour = 1; hour <= 80; hour++)
        {
            clock.Advance(TimeSpan.FromHours(1));
            runtime.RunFrame(GameTestBase.Dt);
        }
        Assert.Equal(showings, service.Shown.Count);
        Assert.Equal(NotificationStatus.Delivered, service.GetStatus(7));
    }

    [Fact]
    public void With_reminders_switched_off_a_start_cancels_the_reminder_and_switching_on_schedules_it_from_then()
    {
        // Leaves a reminder scheduled in the file, so that the next start has something to cancel.
        Start(Monday);
        var store = new Preferences();
        // The stored switch is inverted: 1 means off and 0 means on, as the later checks on the
        // same key confirm.
        store.SetInt(CommonTypes.REMINDER_STATE_KEY, 1);
        var service = DesktopNotifications.Open(StorePath, new Log(null), desktop: null);
        using var runtime = Boot(Settings(Reminder(), "reminders"), service, Monday.AddHours(2), preferences: store);
        Assert.Equal(NotificationStatus.NotFound, service.GetStatus(7));
        var events = new List<bool>();
        using (runtime.Enter())
        {
            // The listener is added after the boot, so the list holds only the two changes made
            // below.
            EventService.AddListener<ReminderStateChangedEvent>(e => events.Add(e.State));
            NotificationManager.Instance.ChangeState(true);
            // The delay counts from the moment of switching on: the clock stands at hour 2, so the
            // reminder is due at 2 + 24 = 26.
            Assert.Equal(Monday.AddHours(26), service.Find(7)!.Notification.FireTime);
            Assert.Equal(0, store.GetInt(CommonTypes.REMINDER_STATE_KEY));
            NotificationManager.Instance.ChangeState(false);
            Assert.Equal(NotificationStatus.NotFound, service.GetStatus(7));
            Assert.Equal(1, store.GetInt(CommonTypes.REMINDER_STATE_KEY));
        }
        Assert.Equal(new[] { true, false }, events);
        // The cancellation must reach the file as well, or the next start would find the reminder
        // again.
        Assert.Equal(NotificationStatus.NotFound, DesktopNotifications.Open(StorePath, new Log(null), null).GetStatus(7));
    }

    [Fact]
    public void A_service_that_cannot_tell_a_status_gets_no_notification_and_no_error()
    {
        var service = new HeadlessNotifications(available: false);
        var log = new Log(null);
        var errors = new List<string>();
        // Only error lines are gathered; the service may log at other levels without failing the
        // test.
        log.LineWritten += (level, line) => { if (level == LogLevel.Error) errors.Add(line); };
        using var runtime = Boot(Settings(Reminder(), "reminders"), service, Monday, log);
        Assert.Equal(NotificationStatus.Unavailable, service.GetStatus(7));
        Assert.Null(service.Find(7));
        Assert.Empty(errors);
    }

    [Fact]
    public void A_notification_file_that_is_a_folder_leaves_the_service_unavailable_and_the_game_running()
    {
        // A folder at the store's path cannot be opened as a file, which forces the failure
        // without touching permissions.
        Directory.CreateDirectory(StorePath);
        var service = Start(Monday);
        Assert.False(service.Available);
        Assert.Equal(NotificationStatus.Unavailable, service.GetStatus(7));
        // Nothing may be written inside the folder as a fallback.
        Assert.Empty(Directory.GetFileSystemEntries(StorePath));
        Assert.Contains(logLines, l => l.StartsWith("Notifications cannot be kept", StringComparison.Ordinal));
    }

    [Fact]
    public void Channels_are_registered_in_their_order_before_the_reminder_is_posted_on_one_of_them()
    {
        // The reminder uses the second channel, so a manager that took the first, or posted before
        // registering them all, would be caught.
        var kept = Start(Monday, Settings(Reminder(channel: "news"), "reminders", "news"));
        Assert.Equal(new[] { "reminders", "news" }, kept.Channels.Select(c => c.Id));
        // Id, name and description come from the settings; the importance is Default, although the
        // settings here give none.
        Assert.Equal(new NotificationChannel("news", "news name", "news text", NotificationImportance.Default), kept.Channels[1]);
        Assert.Equal("news", kept.Find(7)!.Channel);
    }

    [Fact]
    public void Without_a_reminder_the_channels_are_still_registered_and_nothing_is_scheduled()
    {
        var service = new HeadlessNotifications();
        using var runtime = Boot(Settings(null, "reminders"), service, Monday);
        Assert.Single(service.Channels);
        Assert.Equal(NotificationStatus.NotFound, service.GetStatus(7));
    }

    [Fact]
    public void Cancelling_removes_one_notification_or_all_of_them()
    {
        var service = new HeadlessNotifications();
        using var runtime = Boot(Settings(Reminder(), "reminders"), service, Monday);
        using var _ = runtime.Enter();
        // Sent straight to the service under another id, so that the cancel of 7 can be seen to
        // leave 8 alone.
        service.Send(new LocalNotification { FireTime = Monday.AddHours(1) }, "reminders", 8);
        NotificationManager.Instance.CancelNotification(7);
        Assert.Equal((NotificationStatus.NotFound, NotificationStatus.Scheduled), (service.GetStatus(7), service.GetStatus(8)));
        NotificationManager.Instance.CancelAllNotificationAND();
        Assert.Equal(NotificationStatus.NotFound, service.GetStatus(8));
    }
}
