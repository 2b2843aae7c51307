namespace Salvo.Engine.Devices;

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

    /// <summary>
    /// Starts writing to <paramref name="path"/>; the previous run's file is kept beside it as ".1". Both are
    /// renamed and created, never written through a symbolic link.
    /// </summary>
    public void OpenFile(string path)
    {
        file?.Dispose();
        var directory = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
        var previous = path + PreviousFileSuffix;
        DataFile.ReplaceLink(previous);
        // A rename moves a link itself rather than the file it points at.
        // Only a regular file is moved aside: a device or FIFO named here is no log of the game's to keep.
        if (DataFile.ReplaceLink(path) is false && FileKind.Of(path) == FileType.Regular) File.Move(path, previous, overwrite: true);
        file = new StreamWriter(DataFile.OpenWrite(path, FileMode.Create)) { AutoFlush = true };
        FilePath = path;
        writeFailed = false;
    }

    /// <summary>True once a line could not be written to the file (a full disk): the file gets no more lines.</summary>
    public bool FileWriteFailed => writeFailed;

    private bool writeFailed;

    public void Info(string line) => Write(LogLevel.Info, line);

    public void Error(string line) => Write(LogLevel.Error, line);

    private void Write(LogLevel level, string line)
    {
        if (level == LogLevel.Error || Verbose) console?.WriteLine(line);
        if (file is not null && !writeFailed)
        {
            try
            {
                file.WriteLine(level == LogLevel.Error ? "ERROR " + line : line);
            }
            catch (IOException e)
            {
                // Logging never stops the game: the failure is said once, on the console, and the file is left.
                writeFailed = true;
                console?.WriteLine($"The log '{FilePath}' could not be written ({e.Message}); no more lines go to it in this run.");
            }
        }
        LineWritten?.Invoke(level, line);
    }

    public void Dispose()
    {
        try
        {
            file?.Dispose();
        }
        catch (IOException)
        {
            // What could not be flushed was already reported, or is lost with the disk's space.
        }
        file = null;
    }
}
