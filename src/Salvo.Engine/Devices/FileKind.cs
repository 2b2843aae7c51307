using System.Runtime.InteropServices;

namespace Salvo.Engine;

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

    /// <summary>
    /// True when both paths name one file that exists: the same path, or, on Linux, another name for it (a link,
    /// or a path through a linked folder). A path to a file that does not exist names no file.
    /// </summary>
    public static bool SameFile(string a, string b)
    {
        if (!File.Exists(a) || !File.Exists(b)) return false;
        if (string.Equals(Path.GetFullPath(a), Path.GetFullPath(b), StringComparison.Ordinal)) return true;
        return OperatingSystem.IsLinux() && Identity(a) is { } first && Identity(b) is { } second && first == second;
    }

    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const uint StatxInode = 0x100;
    private const int StatxInodeOffset = 32;
    private const int StatxDeviceMajorOffset = 136;
    private const int StatxDeviceMinorOffset = 140;
    // struct statx has one layout on every Linux architecture: stx_mode is the 16-bit field at byte 28, stx_ino
    // the 64-bit one at 32, stx_dev_major and stx_dev_minor the 32-bit ones at 136 and 140.
    private const int StatxModeOffset = 28;
    private const int StatxSize = 256;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int StatxFunction(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string pathname, int flags, uint mask, byte[] statxbuf);

    // glibc's soname first (plain "libc.so" is often a linker script), then whatever the loader finds as "libc".
    private static readonly StatxFunction? Statx = FindStatx("libc.so.6", "libc");

    private static StatxFunction? FindStatx(params string[] libraries)
    {
        foreach (var library in libraries)
        {
            if (NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, "statx", out var function))
                return Marshal.GetDelegateForFunctionPointer<StatxFunction>(function);
        }
        return null;
    }

    private static int? LinuxMode(string path) =>
        Query(path, StatxType) is { } buffer ? BitConverter.ToUInt16(buffer, StatxModeOffset) : null;

    private static (ulong device, ulong inode)? Identity(string path) =>
        Query(path, StatxInode) is { } buffer
            ? (((ulong)BitConverter.ToUInt32(buffer, StatxDeviceMajorOffset) << 32) | BitConverter.ToUInt32(buffer, StatxDeviceMinorOffset),
                BitConverter.ToUInt64(buffer, StatxInodeOffset))
            : null;

    private static byte[]? Query(string path, uint mask)
    {
        if (Statx is null) return null;
        var buffer = new byte[StatxSize];
        return Statx(AtFdCwd, path, 0, mask, buffer) == 0 ? buffer : null;
    }
}
