namespace Salvo.Engine;

/// <summary>
/// Plays a recording back in place of the devices: each frame's input record is replaced by the recorded
/// one, whatever the backend read. Past the last recorded frame it leaves the record alone.
/// </summary>
public sealed class ReplayInput(Replay replay) : IInputSource
{
    private int next;

    public int FrameCount => replay.Frames.Count;

    public bool Finished => next >= replay.Frames.Count;

    public void WriteActions(Runtime runtime, ActionState actions)
    {
        if (next < replay.Frames.Count) actions.Current = replay.Frames[next++];
    }
}
