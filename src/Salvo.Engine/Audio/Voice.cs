using System.Numerics;

namespace Salvo.Engine.Audio;

/// <summary>One sound being mixed: a clip, where it is in it, and how loud and where it plays.</summary>
internal struct Voice
{
    /// <summary>Null while the voice is free.</summary>
    public AudioClip? Clip;

    /// <summary>The source it plays for while that source lives; a one-shot has none.</summary>
    public AudioSource? Source;

    /// <summary>Samples into the clip.</summary>
    public double Position;
    public float Volume;
    public float Pitch;
    public bool Loop;

    /// <summary>Placed in the world at <see cref="Where"/>; otherwise heard at the centre, unattenuated.</summary>
    public bool Placed;
    public Vector3 Where;

    /// <summary>When it started, among the mixer's voices: lower is older.</summary>
    public long Order;

    /// <summary>The channel gains the last block ended on, from which the next block ramps.</summary>
    public float Left, Right;
    public bool Mixed;
}
