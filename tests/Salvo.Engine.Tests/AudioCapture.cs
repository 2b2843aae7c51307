using Salvo.Engine;
using Salvo.Engine.Audio;

namespace Salvo.Engine.Tests;

/// <summary>An audio output that keeps what the mixer hands it, frame block by frame block.</summary>
internal sealed class AudioCapture : IAudioOutput
{
    public List<float[]> Blocks { get; } = new();

    /// <summary>Stands for a device when true, for a file when false.</summary>
    public bool PlaysLive { get; init; }

    public void Write(ReadOnlySpan<float> stereo) => Blocks.Add(stereo.ToArray());

    public float[] Last => Blocks[^1];

    /// <summary>Left and right of the first frame of the last block.</summary>
    public (float left, float right) FirstFrame => (Last[0], Last[1]);

    public static AudioClip Constant(string name, float value, float seconds)
    {
        var samples = new float[(int)(seconds * AudioClip.SampleRate)];
        Array.Fill(samples, value);
        return new AudioClip(name, samples);
    }
}
