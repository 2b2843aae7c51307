using System.Diagnostics;
using Salvo.Engine.Devices;

namespace Salvo.Engine.Raylib;

/// <summary>Shows a notification on the desktop through the freedesktop <c>notify-send</c> tool.</summary>
public sealed class NotifySend(string executable, ProgramName program)
{
    public const string ToolName = "notify-send";

    public string Executable { get; } = executable;

    /// <summary>The program the notifications are shown as.</summary>
    public ProgramName Program { get; } = program;

    /// <summary>The tool on <paramref name="searchPath"/> (the <c>PATH</c> variable when null), or null when no folder of it holds an executable one.</summary>
    public static NotifySend? Find(ProgramName program, string? searchPath = null) => FindTool(ToolName, searchPath) is { } path ? new NotifySend(path, program) : null;

    /// <summary>The executable <paramref name="name"/> on <paramref name="searchPath"/> (the <c>PATH</c> variable when null), or null.</summary>
    public static string? FindTool(string name, string? searchPath = null)
    {
        searchPath ??= Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(searchPath) || OperatingSystem.IsWindows()) return null;
        foreach (var folder in searchPath.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (!Path.IsPathRooted(folder)) continue; // a relative entry would run whatever the working folder holds
            var candidate = Path.Combine(folder, name);
            if (FileKind.Of(candidate) == FileType.Regular && IsExecutable(candidate)) return candidate;
        }
        return null;
    }

    private static bool IsExecutable(string path) =>
        !OperatingSystem.IsWindows() && (File.GetUnixFileMode(path) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0;

    /// <summary>
    /// Starts the tool and returns without waiting for it, so a frame is never held up by the desktop. The title
    /// and text are separate arguments of the process, never a command line, so nothing in them is interpreted;
    /// "--" ends the tool's options before them.
    /// </summary>
    public Process Start(string title, string text)
    {
        var start = new ProcessStartInfo(Executable) { UseShellExecute = false };
        start.ArgumentList.Add($"--app-name={Program.Title}");
        start.ArgumentList.Add("--");
        start.ArgumentList.Add(title);
        start.ArgumentList.Add(text);
        return Process.Start(start) ?? throw new InvalidOperationException($"'{Executable}' did not start");
    }
}
