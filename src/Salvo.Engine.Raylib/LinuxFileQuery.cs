using System.Runtime.InteropServices;
using Salvo.Engine.Devices;

namespace Salvo.Engine.Raylib;

/// <summary>
/// Linux's answers for <see cref="FileKind"/>: the file's type and identity from the kernel's <c>statx</c> call,
/// found in the C library at run time (none where it is missing, and then nothing is known beyond .NET's view).
/// </summary>
public sealed class LinuxFileQuery : IFileQuery
{
    private LinuxFileQuery()
    {
    }

    /// <summary>The query on Linux where the C library has <c>statx</c>, else null.</summary>
    public static LinuxFileQuery? Find() => OperatingSystem.IsLinux() && Statx is not null ? new LinuxFileQuery() : null;

    public bool? IsRegular(string path) => LinuxMode(path) is { } mode ? (mode & TypeMask) == RegularType : null;

    public (ulong Device, ulong Inode)? Identity(string path) =>
        Query(path, StatxInode) is { } buffer
            ? (((ulong)BitConverter.ToUInt32(buffer, StatxDeviceMajorOffset) << 32) | BitConverter.ToUInt32(buffer, StatxDeviceMinorOffset),
                BitConverter.ToUInt64(buffer, StatxInodeOffset))
            : null;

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

    private static byte[]? Query(string path, uint mask)
    {
        if (Statx is null) return null;
        var buffer = new byte[StatxSize];
        return Statx(AtFdCwd, path, 0, mask, buffer) == 0 ? buffer : null;
    }
}
