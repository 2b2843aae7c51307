using System.Runtime.InteropServices;

namespace KESTREL;

public enum FileType { Missing, Regular, Directory, Other }

/// <summary>
/// What kind of file a path names, found without opening it: a FIFO or a device opened for reading can block
/// for ever, so only regular files are read.
/// </summary>
public static class FileKind
{
    public static FileType Of(string path)
    {
        if (Directory.Exists(path)) return FileType.Directory;
        if (!File.Exists(path)) return FileType.Missing;
        // .NET reports FIFOs, sockets and devices as normal files; the kernel's file mode tells them apart.
        if (OperatingSystem.IsLinux() && LinuxMode(path) is { } mode) return (mode & TypeMask) == RegularType ? FileType.Regular : FileType.Other;
        return FileType.Regular;
    }

    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    // struct statx has one layout on every Linux architecture: stx_mode is the 16-bit field at byte 28.
    private const int StatxModeOffset = 28;
    private const int StatxSize = 256;

    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi)]
    private static extern int statx(int dirfd, string pathname, int flags, uint mask, byte[] statxbuf);

    private static int? LinuxMode(string path)
    {
        try
        {
            var buffer = new byte[StatxSize];
            if (statx(AtFdCwd, path, 0, StatxType, buffer) != 0) return null;
            return BitConverter.ToUInt16(buffer, StatxModeOffset);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }
}
