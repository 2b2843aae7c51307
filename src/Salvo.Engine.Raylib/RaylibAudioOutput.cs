using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Salvo.Engine.Audio;
using Salvo.Engine.Devices;
using static Raylib_cs.Raylib;

namespace Salvo.Engine.Raylib;

/// <summary>
/// Streams the mix to the audio device: a 48 kHz stereo float stream that the device pulls, from its own
/// thread, out of a short <see cref="DeviceFeed"/> the frame loop fills. A device that stops pulling (its
/// sound server gone) is noticed within two seconds: one log line, and the game goes on without sound; it is
/// taken up again if the device comes back. Closing waits a limited time for the device, so a hung sound
/// server cannot keep the game from exiting.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>A device that has taken nothing for this long while the game writes is taken to be gone.</summary>
    public const double StalledSeconds = 2.0;

    /// <summary>How long closing waits for the device before leaving it to the system.</summary>
    public static readonly TimeSpan CloseTimeLimit = TimeSpan.FromSeconds(1.5);

    // raylib's pan law gives each channel 0.6875 of the level at the centre; this brings it back to the mix's.
    private const float CentreCompensation = 1f / 0.6875f;

    // The device thread reaches the queue through this: raylib's callback carries no user data.
    private static DeviceFeed? current;

    private readonly AudioStream stream;
    private readonly DeviceFeed queue = new();
    private readonly Log log;
    private bool stalled, saidStalled, saidBack;

    private RaylibAudioOutput(AudioStream stream, Log log)
    {
        this.stream = stream;
        this.log = log;
    }

    /// <summary>Opens the device and its stream; null, said once in the log, when there is no device. The queue's changes to the mix's order go to <paramref name="trace"/>.</summary>
    public static unsafe RaylibAudioOutput? Open(Log log, AudioTrace? trace = null)
    {
        AskForShortDeviceBuffer();
        QuietAudioDevice.Init();
        if (!IsAudioDeviceReady())
        {
            log.Info("no audio device could be opened: the game runs without sound");
            return null;
        }
        var stream = LoadAudioStream((uint)AudioClip.SampleRate, 32, 2);
        if (!IsAudioStreamValid(stream))
        {
            CloseAudioDevice();
            log.Info("the audio device took no 48 kHz stereo stream: the game runs without sound");
            return null;
        }
        var output = new RaylibAudioOutput(stream, log);
        output.queue.Trace = trace;
        current = output.queue;
        SetAudioStreamCallback(stream, &Pull);
        SetAudioStreamPan(stream, 0.5f);
        SetAudioStreamVolume(stream, CentreCompensation);
        PlayAudioStream(stream);
        return output;
    }

    /// <summary>How much the sound server is asked to buffer for the game, unless the player's environment says.</summary>
    public const int DeviceLatencyMilliseconds = 15;

    /// <summary>
    /// The PulseAudio client (and PipeWire's stand-in for it) buffers as much as its server likes, often 50 ms
    /// or more, unless PULSE_LATENCY_MSEC asks for less; raylib gives no say over its device's buffer. Set in
    /// the process's own environment, where the native library reads it, and only when the player has not.
    /// </summary>
    private static void AskForShortDeviceBuffer()
    {
        const string variable = "PULSE_LATENCY_MSEC";
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(variable) is not null) return;
        try
        {
            _ = SetEnvironment(variable, DeviceLatencyMilliseconds.ToString(System.Globalization.CultureInfo.InvariantCulture), 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the C library's setenv the server's own buffer is used: later sound, nothing worse.
        }
    }

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnvironment([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

    /// <summary>The device thread asks for <paramref name="frames"/> frames of 32-bit float stereo.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void Pull(void* buffer, uint frames)
    {
        DeviceThreadPriority.RaiseOnce();
        var target = new Span<float>(buffer, (int)frames * 2);
        if (Volatile.Read(ref current) is { } queue) queue.Read(target);
        else target.Clear();
    }

    public bool PlaysLive => true;

    public void Write(ReadOnlySpan<float> stereo)
    {
        // A full queue alone is no sign: a device that is only starting takes nothing for a moment.
        bool taking = queue.SecondsSinceRead < StalledSeconds;
        if (taking) queue.Write(stereo);
        else queue.Skip(stereo.Length / 2);
        if (taking == !stalled) return;
        stalled = !taking;
        // One line each way at most: a device that keeps coming and going does not fill the log.
        if (stalled && !saidStalled)
        {
            saidStalled = true;
            log.Info("the audio device stopped taking sound (its sound server may have gone): the game goes on without sound");
        }
        else if (!stalled && !saidBack)
        {
            saidBack = true;
            log.Info("the audio device takes sound again");
        }
    }

    public void Dispose()
    {
        log.Info($"audio device: {queue.FramesRead} frames taken, {queue.Period} at most at a time; {queue.Drops} drops after stalls, {queue.Starvations} times short in the middle of sound; {queue.Reserve} frames kept at the end; {(DeviceThreadPriority.Raised == true ? $"its thread ran at nice {DeviceThreadPriority.Nice}" : "its thread ran at the usual priority")}{(queue.LostEvents > 0 ? $"; {queue.LostEvents} changes not traced" : "")}");
        // A device whose server died can hang in its close; the game does not wait on it for ever.
        var close = new Thread(() =>
        {
            UnloadAudioStream(stream);
            CloseAudioDevice();
        })
        { IsBackground = true, Name = "audio close" };
        close.Start();
        if (!close.Join(CloseTimeLimit)) log.Info($"the audio device did not close within {CloseTimeLimit.TotalSeconds:0.#} s: it is left to the system");
        Volatile.Write(ref current, null);
    }
}
