using System.Runtime.InteropServices;

namespace Salvo.Engine.Raylib;

/// <summary>
/// Puts the sound device's thread ahead of ordinary work, once, from that thread: on a busy machine a device
/// thread left waiting for a core lets the sound server's short buffer run dry, and the server fills in hard
/// silence, a click the game cannot fade. Linux lets a thread lower its own nice value only where the player
/// may (root, CAP_SYS_NICE, or a nice limit such as many systems give the audio group); elsewhere the request
/// is refused and nothing changes. Other systems already run their device threads at an audio priority.
/// </summary>
internal static class DeviceThreadPriority
{
    /// <summary>The nice value asked for: ahead of everything at the usual 0, behind the system's own audio.</summary>
    public const int Nice = -11;

    private const int WhichProcess = 0; // PRIO_PROCESS: on Linux, with a thread id, that one thread

    // 0 not asked yet, 1 asked and refused (or not Linux), 2 raised: the last device thread's answer.
    private static int state;

    // A device that comes back after its server went may pull from a new thread.
    [ThreadStatic]
    private static bool asked;

    /// <summary>Whether the device thread runs ahead of ordinary work; null until the device has asked for sound.</summary>
    public static bool? Raised => Volatile.Read(ref state) switch { 0 => null, 2 => true, _ => false };

    /// <summary>Device thread: asks once for its own priority to be raised.</summary>
    public static void RaiseOnce()
    {
        if (asked) return;
        asked = true;
        bool raised = false;
        if (OperatingSystem.IsLinux())
        {
            try
            {
                raised = SetPriority(WhichProcess, CurrentThreadId(), Nice) == 0;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // Without the C library's calls the thread keeps its priority: clicks on a busy machine, nothing worse.
            }
        }
        Volatile.Write(ref state, raised ? 2 : 1);
    }

    [DllImport("libc", EntryPoint = "setpriority")]
    private static extern int SetPriority(int which, int who, int priority);

    [DllImport("libc", EntryPoint = "gettid")]
    private static extern int CurrentThreadId();
}
