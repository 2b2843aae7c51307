namespace Salvo.Engine;

public enum LogLevel { Info, Error }

/// <summary>
/// The log: plain lines, written to the log file once <see cref="OpenFile"/> has been called and echoed to the
/// console, which shows errors only unless <see cref="Verbose"/> is set. Listeners see every line (tests and the
/// run report use them).
/// </summary>
public sealed class Log : IDisposable
{
    /// <summary>Suffix of the previous run's log file.</summary>
    public const string PreviousFileSuffix = ".1";

    private readonly TextWriter? console;
    private StreamWriter? file;

    /// <param name="console">Where lines are echoed; null for none.</param>
    public Log(TextWriter? console)
    {
        this.console = console;
    }

    /// <summary>A log that writes to standard output.</summary>
    public static Log ToConsole() => new(Console.Out);

    /// <summary>Raised for every line, after it was written.</summary>
    public event Action<LogLevel, string>? LineWritten;

    public string? FilePath { get; private set; }

    /// <summary>Echo every line to the console, not only the errors.</summary>
    public bool Verbose { get; set; }

    /// <summary>Starts writing to <paramref name="path"/>; the previous run's file is kept beside it as ".1".</summary>
    public void OpenFile(string path)
    {
        file?.Dispose();
        var directory = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
        if (File.Exists(path)) File.Copy(path, path + PreviousFileSuffix, overwrite: true);
        file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        FilePath = path;
    }

    public void Info(string line) => Write(LogLevel.Info, line);

    public void Error(string line) => Write(LogLevel.Error, line);

    private void Write(LogLevel level, string line)
    {
        if (level == LogLevel.Error || Verbose) console?.WriteLine(line);
        file?.WriteLine(level == LogLevel.Error ? "ERROR " + line : line);
        LineWritten?.Invoke(level, line);
    }

    public void Dispose()
    {
        file?.Dispose();
        file = null;
    }
}
