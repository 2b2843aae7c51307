using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Salvo.Engine.Raylib;

/// <summary>
/// Opens the audio device without the audio libraries' chatter: on a machine with no sound card raylib warns
/// and ALSA prints a screen of configuration errors, where the game has one line of its own to say. raylib is
/// asked for errors only while the device opens; ALSA, when it is there, is given an error handler that keeps
/// its messages to itself.
/// </summary>
internal static class QuietAudioDevice
{
    private static bool alsaQuiet;

    public static void Init()
    {
        if (OperatingSystem.IsLinux()) QuietAlsa();
        SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            InitAudioDevice();
        }
        finally
        {
            SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    private static unsafe void QuietAlsa()
    {
        if (alsaQuiet) return;
        try
        {
            alsaQuiet = snd_lib_error_set_handler(&IgnoreAlsaError) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA on this machine: nothing of it to quieten.
        }
    }

    // ALSA's handler takes printf-style arguments after these; a handler that reads none of them may ignore them.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreAlsaError(nint file, int line, nint function, int error, nint format) { }

    [DllImport("libasound.so.2")]
    private static extern unsafe int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);
}
