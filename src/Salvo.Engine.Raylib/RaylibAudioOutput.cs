using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Salvo.Engine.Raylib;

/// <summary>
/// Streams the mix to the audio device: a 48 kHz stereo float stream fed from a ring buffer. raylib takes
/// exactly one sub-buffer per update (fewer frames are padded with silence, which is heard as gaps; more are
/// dropped), so the mix waits in the ring until a whole sub-buffer is there and the stream has one to refill.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>Frames per sub-buffer, asked of raylib before the stream is made (its own default at 48 kHz, a 30th of a second).</summary>
    public const int SubBufferFrames = AudioClip.SampleRate / 30;

    // Beyond this the ring drops its oldest frames, so that a long stall does not leave the sound behind for good.
    private const int MaxQueuedFrames = SubBufferFrames * 4;

    // raylib's pan law gives each channel 0.6875 of the level at the centre; this brings it back to the mix's.
    private const float CentreCompensation = 1f / 0.6875f;

    private readonly AudioStream stream;
    private readonly float[] ring = new float[MaxQueuedFrames * 2 * 2];
    private readonly float[] chunk = new float[SubBufferFrames * 2];
    private int head, queued;

    private RaylibAudioOutput(AudioStream stream) => this.stream = stream;

    /// <summary>Opens the device and its stream; null, said once in the log, when there is no device.</summary>
    public static RaylibAudioOutput? Open(Log log)
    {
        QuietAudioDevice.Init();
        if (!IsAudioDeviceReady())
        {
            log.Info("no audio device could be opened: the game runs without sound");
            return null;
        }
        SetAudioStreamBufferSizeDefault(SubBufferFrames);
        var stream = LoadAudioStream((uint)AudioClip.SampleRate, 32, 2);
        if (!IsAudioStreamValid(stream))
        {
            CloseAudioDevice();
            log.Info("the audio device took no 48 kHz stereo stream: the game runs without sound");
            return null;
        }
        SetAudioStreamPan(stream, 0.5f);
        SetAudioStreamVolume(stream, CentreCompensation);
        PlayAudioStream(stream);
        return new RaylibAudioOutput(stream);
    }

    public void Write(ReadOnlySpan<float> stereo)
    {
        int frames = stereo.Length / 2;
        for (int f = 0; f < frames; f++)
        {
            if (queued == MaxQueuedFrames)
            {
                head = (head + 1) % (ring.Length / 2);
                queued--;
            }
            int at = (head + queued) % (ring.Length / 2);
            ring[2 * at] = stereo[2 * f];
            ring[2 * at + 1] = stereo[2 * f + 1];
            queued++;
        }
        Feed();
    }

    private unsafe void Feed()
    {
        while (queued >= SubBufferFrames && IsAudioStreamProcessed(stream))
        {
            for (int f = 0; f < SubBufferFrames; f++)
            {
                chunk[2 * f] = ring[2 * head];
                chunk[2 * f + 1] = ring[2 * head + 1];
                head = (head + 1) % (ring.Length / 2);
            }
            queued -= SubBufferFrames;
            fixed (float* data = chunk) UpdateAudioStream(stream, data, SubBufferFrames);
        }
    }

    public void Dispose()
    {
        UnloadAudioStream(stream);
        CloseAudioDevice();
    }
}
