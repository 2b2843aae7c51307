namespace Salvo.Engine.Devices;

/// <summary>
/// Writes a whole file or nothing: the bytes go to a temporary file beside it, flushed to disk, which is then
/// renamed over the old one. A crash at any moment leaves the old file or the new one, never half of one.
/// </summary>
public static class AtomicFile
{
    /// <summary>Suffix of the file a write goes to before it is renamed over its target.</summary>
    public const string TemporarySuffix = ".tmp";

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="bytes"/>. A failure is thrown as it came, after the
    /// temporary file is removed; the target is then as it was.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        var temporary = path + TemporarySuffix;
        try
        {
            var directory = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
            // Made afresh, so a link left at the temporary name is never written through.
            DataFile.ReplaceLink(temporary);
            using (var stream = DataFile.OpenWrite(temporary, FileMode.Create, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temporary); } catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { /* the next write truncates it */ }
            throw;
        }
    }
}
