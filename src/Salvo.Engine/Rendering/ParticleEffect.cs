namespace Salvo.Engine;

/// <summary>
/// A particle effect on a node, as data: which effect, its colour, and whether it is emitting. The backend
/// simulates and draws the particles; game code only plays and stops it.
/// </summary>
public sealed class ParticleEffect : Component
{
    /// <summary>The effect's look ("aura", "trail", "explosion", "shield", "fire").</summary>
    public string Effect { get; set; } = "";

    public Color Color { get; set; } = Color.White;

    public bool IsPlaying { get; private set; }

    /// <summary>Starts playing when the node goes live.</summary>
    public bool PlayOnCreate { get; set; }

    /// <summary>Counts plays, so a renderer can restart a one-shot effect.</summary>
    public int PlayCount { get; private set; }

    protected override void OnCreate()
    {
        if (PlayOnCreate) Play();
    }

    public void Play()
    {
        IsPlaying = true;
        PlayCount++;
    }

    public void Stop() => IsPlaying = false;
}
