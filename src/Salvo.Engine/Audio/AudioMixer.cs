namespace Salvo.Engine;

/// <summary>
/// What the backend's audio output reads each frame: the listener's master volume and the one-shots asked
/// for since the previous frame's drawing. One-shots not taken by then are dropped, so a backend without
/// audio (headless) holds nothing.
/// </summary>
public sealed class AudioMixer
{
    private readonly List<OneShot> oneShots = new();

    /// <summary>The listener's volume over all game audio: 1 full, 0 silent.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = Math.Clamp(value, 0f, 1f);
    }
    private float masterVolume = 1f;

    /// <summary>One-shots asked for in this frame, in order.</summary>
    public IReadOnlyList<OneShot> PendingOneShots => oneShots;

    internal void Request(OneShot shot) => oneShots.Add(shot);

    /// <summary>After drawing: the backend has taken this frame's one-shots.</summary>
    internal void EndFrame() => oneShots.Clear();
}
