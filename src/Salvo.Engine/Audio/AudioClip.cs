namespace Salvo.Engine;

/// <summary>A sound as data: its name and length. The backend holds the samples the name stands for.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float length)
    {
        if (length < 0f || !float.IsFinite(length)) throw new ArgumentOutOfRangeException(nameof(length), length, "a clip's length is a finite number of seconds");
        Name = name;
        Length = length;
    }

    public string Name { get; }

    /// <summary>Seconds at pitch 1.</summary>
    public float Length { get; }

    public override string ToString() => $"AudioClip '{Name}' ({Length:0.###} s)";
}
