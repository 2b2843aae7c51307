using Salvo.Engine.Devices.Analytics;

namespace Salvo.Engine.Devices;

/// <summary>
/// Where the player's data lives: the folder given on the command line, else the program's variable
/// (<see cref="EnvironmentVariable"/>), else the platform's per-user data folder (XDG_DATA_HOME or ~/.local/share on Linux),
/// in a folder named after the program.
/// </summary>
public static class DataFolder
{
    public const string PreferencesFile = "prefs.json";
    public const string AnalyticsFile = "analytics.jsonl";
    public const string NotificationsFile = "notifications.json";

    public static string EnvironmentVariable(ProgramName program) => program.Variable("DATA_DIR");

    public static string LogFile(ProgramName program) => program.Id + ".log";

    /// <summary>The file whose lock keeps a second game off the folder (<see cref="DataFolderLock"/>).</summary>
    public static string LockFile(ProgramName program) => program.Id + ".lock";

    /// <summary>The start of the name of the file <see cref="Prepare"/> tries the folder with.</summary>
    public static string ProbePrefix(ProgramName program) => $".{program.Id}-probe-";

    /// <summary>The files the game keeps in <paramref name="folder"/>; no option may write over one of them.</summary>
    public static string[] OwnFiles(ProgramName program, string folder)
    {
        var store = Path.Combine(folder, PreferencesFile);
        var log = Path.Combine(folder, LogFile(program));
        var notifications = Path.Combine(folder, NotificationsFile);
        var analytics = Path.Combine(folder, AnalyticsFile);
        return [store, store + Preferences.TemporarySuffix, log, log + Log.PreviousFileSuffix, analytics, analytics + JsonLinesAnalytics.PreviousFileSuffix,
            notifications, notifications + AtomicFile.TemporarySuffix, Path.Combine(folder, LockFile(program))];
    }

    public static string Resolve(ProgramName program, string? commandLine, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(commandLine)) return Path.GetFullPath(commandLine);
        var fromEnvironment = environment(EnvironmentVariable(program));
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) return Path.GetFullPath(fromEnvironment);
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = environment("XDG_DATA_HOME");
            var baseDir = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(environment("HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(baseDir, program.Id);
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), program.Title);
    }

    /// <summary>
    /// Makes <paramref name="folder"/> ready before anything is played, or refuses it with a
    /// <see cref="DataFolderException"/>: it must be a folder that takes new files (tried by creating and removing
    /// one, since permission bits say nothing for root), its log files must be regular files, and, when
    /// <paramref name="storesProgress"/>, the preference store must be storable there
    /// (<see cref="Preferences.CheckStorable"/>). Nothing the player stored is changed.
    /// </summary>
    public static void Prepare(ProgramName program, string folder, bool storesProgress)
    {
        if (FileKind.Of(folder) is FileType.Regular or FileType.Other) throw new DataFolderException(folder, "is a file, not a folder");
        try
        {
            Directory.CreateDirectory(folder);
            using var probe = new FileStream(Path.Combine(folder, $"{ProbePrefix(program)}{Guid.NewGuid():N}"), FileMode.CreateNew, FileAccess.Write,
                FileShare.None, bufferSize: 1, FileOptions.DeleteOnClose);
            probe.WriteByte(0);
            probe.Flush(flushToDisk: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException(folder, $"does not take new files ({e.Message})");
        }
        var log = Path.Combine(folder, LogFile(program));
        foreach (var file in new[] { log, log + Log.PreviousFileSuffix })
        {
            if (FileKind.Of(file) is FileType.Directory or FileType.Other)
                throw new DataFolderException(file, "is not a regular file, so the log cannot be written");
        }
        var lockFile = Path.Combine(folder, LockFile(program));
        if (FileKind.Of(lockFile) is FileType.Directory or FileType.Other)
            throw new DataFolderException(lockFile, "is not a regular file, so the folder cannot be kept from a second game");
        if (storesProgress) Preferences.CheckStorable(Path.Combine(folder, PreferencesFile));
    }

    /// <summary>
    /// Removes the probe files that games killed while trying the folder left behind. Called with the folder's
    /// lock held, so no other game is trying it.
    /// </summary>
    public static void ClearStaleProbes(ProgramName program, string folder, Log log)
    {
        foreach (var probe in Directory.EnumerateFiles(folder, ProbePrefix(program) + "*"))
        {
            try
            {
                File.Delete(probe);
                log.Info($"Removed '{probe}', left by a game that stopped while trying the data folder.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Error($"Could not remove '{probe}', left by a game that stopped while trying the data folder: {e.Message}");
            }
        }
    }
}
