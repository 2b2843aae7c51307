using System.Runtime.InteropServices;

namespace Salvo.Engine.Tests;

/// <summary>Makes a named pipe: a path that blocks whoever opens it for reading until a writer comes.</summary>
internal static class Fifo
{
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    public static void Create(string path)
    {
        if (MakeFifo(path, 0b110_110_110) != 0) throw new IOException($"mkfifo {path} failed: errno {Marshal.GetLastPInvokeError()}");
    }
}
