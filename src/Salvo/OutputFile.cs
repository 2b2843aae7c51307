using Salvo.Engine;
using Salvo.Engine.Devices;

namespace Salvo;

/// <summary>
/// Checks, before anything runs, that a file an option names can be written when the run ends, so a long run
/// is not thrown away for want of a place to put its result, and that it is none of the files the game keeps in
/// its data folder, which the result would overwrite. Nothing is left behind by the check.
/// </summary>
public static class OutputFile
{
    /// <summary>
    /// Refuses a run in which two of the files it reads or writes are one file (by path, or by inode for another
    /// name of it): a report over the recording it replays, a recording over its own WAV, a report over the
    /// content's settings.json. Each file comes with what names it, for the message.
    /// </summary>
    /// <param name="named">How many files at the start of <paramref name="files"/> the options name; the rest (the
    /// content's) are compared with those only.</param>
    public static void CheckDistinct(IReadOnlyList<(string path, string what)> files, int named)
    {
        for (int i = 0; i < named; i++)
        {
            for (int j = i + 1; j < files.Count; j++)
            {
                var (a, whatA) = files[i];
                var (b, whatB) = files[j];
                if (Path.GetFullPath(a) == Path.GetFullPath(b) || FileKind.SameFile(a, b))
                    throw new UsageException($"{whatA} '{a}' and {whatB} '{b}' are the same file; the run would overwrite one with the other");
            }
        }
    }

    public static void Check(string path, string option, IEnumerable<string> keptFiles)
    {
        var full = Path.GetFullPath(path);
        foreach (var kept in keptFiles)
        {
            if (full == Path.GetFullPath(kept) || FileKind.SameFile(full, kept))
                throw new UsageException($"{option} '{path}' is the game's own '{kept}', which it would overwrite");
        }
        try
        {
            switch (FileKind.Of(full))
            {
                case FileType.Directory:
                    throw new UsageException($"{option} '{path}' is a folder, not a file");
                case FileType.Other:
                    return; // a FIFO or a device: opening it now could block until a reader comes
                case FileType.Regular:
                    using (new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite)) { }
                    return;
            }
            // The run creates the file and any folders missing above it: try that in the nearest folder there is.
            var parent = Path.GetDirectoryName(full)!;
            var folder = parent;
            while (FileKind.Of(folder) == FileType.Missing) folder = Path.GetDirectoryName(folder)!;
            if (FileKind.Of(folder) != FileType.Directory) throw new UsageException($"{option} '{path}' cannot be written: '{folder}' is a file, not a folder");
            var probe = folder == parent ? full : Path.Combine(folder, $".salvo-probe-{Guid.NewGuid():N}");
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1, FileOptions.DeleteOnClose)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"{option} '{path}' cannot be written ({e.Message})");
        }
    }
}
