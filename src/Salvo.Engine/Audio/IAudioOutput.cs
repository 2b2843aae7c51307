namespace Salvo.Engine.Audio;

/// <summary>Where the mix goes: a device stream, a file. It gets every frame the mixer renders, in order.</summary>
public interface IAudioOutput
{
    /// <summary>
    /// Takes <paramref name="stereo"/>: interleaved left and right frames at <see cref="AudioClip.SampleRate"/>.
    /// The span is the mixer's buffer, valid during the call only.
    /// </summary>
    void Write(ReadOnlySpan<float> stereo);

    /// <summary>
    /// True for a device that plays as the game runs (and so runs dry when a frame is held up), false for a
    /// file, which waits for every block.
    /// </summary>
    bool PlaysLive => false;
}
