namespace Salvo.Engine.Input.Replay;

/// <summary>
/// Plays a recording back in place of the devices: each frame's input record is replaced by the recorded
/// one, whatever the backend read. Past the last recorded frame it leaves the record alone. On a screen of
/// another size than the recording's, the pointer is scaled to it, so a tap lands on the same button.
/// </summary>
public sealed class ReplayInput(Replay replay) : IInputSource
{
    private int next;

    public int FrameCount => replay.Frames.Count;

    public bool Finished => next >= replay.Frames.Count;

    public void WriteActions(Runtime runtime, ActionState actions)
    {
        if (next >= replay.Frames.Count) return;
        var frame = replay.Frames[next++];
        var recorded = replay.Header.Screen;
        if (recorded.X >= 1f && recorded.Y >= 1f && runtime.ScreenSize != recorded) frame.Pointer *= runtime.ScreenSize / recorded;
        actions.Current = frame;
    }
}
