using System.Text;

namespace Salvo.Engine.Devices.Analytics;

/// <summary>
/// Analytics that stay on the machine: every report is appended as one line of JSON to a file in the data
/// folder (<c>analytics.jsonl</c>) and the file closed again, so a game that is killed loses no line. Like the
/// log, the file is kept under a size: one that has reached <see cref="MaxFileBytes"/> becomes
/// <c>analytics.jsonl.1</c> (replacing the one before) and a new file is begun. A report that cannot be
/// written is logged and dropped; play goes on.
/// </summary>
public sealed class JsonLinesAnalytics(string path, Log log, IWallClock clock, long maxFileBytes = JsonLinesAnalytics.MaxFileBytes) : IAnalytics
{
    /// <summary>The size at which the file is set aside: 1 MiB, some ten thousand reports.</summary>
    public const long MaxFileBytes = 1 << 20;

    /// <summary>Suffix of the file set aside.</summary>
    public const string PreviousFileSuffix = ".1";

    public string FilePath { get; } = path;

    public void Report(string name, params ReadOnlySpan<AnalyticsField> fields) => Append(AnalyticsLine.Of(name, fields, clock.Now));

    private void Append(string line)
    {
        // Opening a FIFO to write waits for a reader, which would hold the frame for ever.
        if (FileKind.Of(FilePath) is FileType.Directory or FileType.Other)
        {
            log.Error($"Analytics could not be written: '{FilePath}' is not a regular file.");
            return;
        }
        try
        {
            if (DataFile.ReplaceLink(FilePath)) log.Error($"Analytics: '{FilePath}' was a symbolic link; it was replaced by a file of its own.");
            var previous = FilePath + PreviousFileSuffix;
            if (FileKind.Of(FilePath) == FileType.Regular && new FileInfo(FilePath).Length >= maxFileBytes && FileKind.Of(previous) is FileType.Regular or FileType.Missing)
                File.Move(FilePath, previous, overwrite: true);
            // A file cut short by a crash (or edited) may end mid-line: the record starts a line of its own.
            bool midLine = EndsMidLine(FilePath);
            using var stream = DataFile.OpenWrite(FilePath, FileMode.Append);
            stream.Write(Encoding.UTF8.GetBytes((midLine ? "\n" : "") + line + "\n"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Analytics could not be written to '{FilePath}': {e.Message}");
        }
    }

    private static bool EndsMidLine(string path)
    {
        if (!File.Exists(path)) return false;
        using var reader = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (reader.Length == 0) return false;
        reader.Seek(-1, SeekOrigin.End);
        return reader.ReadByte() != '\n';
    }
}
