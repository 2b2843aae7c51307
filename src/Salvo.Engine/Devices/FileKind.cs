namespace Salvo.Engine.Devices;

public enum FileType { Missing, Regular, Directory, Other }

/// <summary>
/// What kind of file a path names, found without opening it: a FIFO or a device opened for reading can block
/// for ever, so only regular files are read. .NET reports FIFOs, sockets and devices as plain files, so the
/// operating system is asked through <see cref="Platform"/>, which the desktop backend sets at start; without
/// one, every file that is not a folder counts as regular.
/// </summary>
public static class FileKind
{
    /// <summary>The operating system's own answers, the same for every runtime in the process.</summary>
    public static IFileQuery? Platform { get; set; }

    public static FileType Of(string path)
    {
        if (Directory.Exists(path)) return FileType.Directory;
        if (!File.Exists(path)) return FileType.Missing;
        if (Platform?.IsRegular(path) is { } regular) return regular ? FileType.Regular : FileType.Other;
        return FileType.Regular;
    }

    /// <summary>
    /// True when both paths name one file that exists: the same path, or, where the platform can tell, another
    /// name for it (a link, or a path through a linked folder). A path to a file that does not exist names no file.
    /// </summary>
    public static bool SameFile(string a, string b)
    {
        if (!File.Exists(a) || !File.Exists(b)) return false;
        if (string.Equals(Path.GetFullPath(a), Path.GetFullPath(b), StringComparison.Ordinal)) return true;
        return Platform is { } platform && platform.Identity(a) is { } first && platform.Identity(b) is { } second && first == second;
    }
}

/// <summary>What the operating system knows of a file beyond what .NET reports; null where it cannot say.</summary>
public interface IFileQuery
{
    /// <summary>True for a regular file, false for a FIFO, socket or device.</summary>
    bool? IsRegular(string path);

    /// <summary>The device and the file's number on it: equal for two names of one file.</summary>
    (ulong Device, ulong Inode)? Identity(string path);
}
