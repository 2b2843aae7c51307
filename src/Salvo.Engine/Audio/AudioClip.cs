namespace Salvo.Engine.Audio;

/// <summary>A sound: its name and its mono samples at <see cref="SampleRate"/>. Immutable, so runtimes may share it.</summary>
public sealed class AudioClip
{
    /// <summary>Frames per second of every clip and of the mix.</summary>
    public const int SampleRate = 48000;

    private readonly float[] samples;

    /// <summary>A clip of <paramref name="samples"/>, which it keeps: the caller hands them over and writes them no more.</summary>
    public AudioClip(string name, float[] samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
        Name = name;
        this.samples = samples;
    }

    /// <summary>A silent clip of <paramref name="length"/> seconds.</summary>
    public AudioClip(string name, float length)
        : this(name, new float[LengthToSamples(length)])
    {
    }

    private static int LengthToSamples(float length)
    {
        if (length < 0f || !float.IsFinite(length)) throw new ArgumentOutOfRangeException(nameof(length), length, "a clip's length is a finite number of seconds");
        return (int)MathF.Round(length * SampleRate);
    }

    public string Name { get; }

    /// <summary>The same sound under another name: a clip of its own (plays count by clip) that shares the samples.</summary>
    public AudioClip Renamed(string name) => new(name, samples);

    public ReadOnlySpan<float> Samples => samples;

    public int SampleCount => samples.Length;

    /// <summary>Seconds at pitch 1.</summary>
    public float Length => samples.Length / (float)SampleRate;

    public override string ToString() => $"AudioClip '{Name}' ({Length:0.###} s)";
}
