namespace Salvo.Engine.Backend;

/// <summary>
/// What a platform backend does in the frame: report real time, poll input, draw. The headless backend
/// does none of the device work; the desktop one owns the window.
/// </summary>
public interface IBackend
{
    /// <summary>Real seconds since the previous frame (the first frame reports the fixed or nominal step).</summary>
    float NextRealDelta(Runtime runtime);

    /// <summary>Phase 2: reads the input devices into <see cref="Runtime.Actions"/>'s current record.</summary>
    void PollInput(Runtime runtime);

    /// <summary>Phase 10: draws the frame the runtime's render service has just built.</summary>
    void Draw(Runtime runtime);

    /// <summary>True once the user asked to quit (closed the window).</summary>
    bool QuitRequested { get; }
}
