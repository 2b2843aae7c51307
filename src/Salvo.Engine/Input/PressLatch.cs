namespace Salvo.Engine.Input;

/// <summary>
/// Keeps a press that the devices let go again before the frame read them (a quick click, a key tap, scripted
/// or remote input) from being lost. The backend gives it what is held now and what went down since its last
/// poll: a button that went down and up again is held in this frame's record and let go in the next, so the
/// frame sees both edges; one let go and pressed again reads as let go for a frame, then held. The record stays a
/// record of held buttons, so a run with taps records and replays as any other.
/// </summary>
public sealed class PressLatch
{
    private ActionButtons shown;
    private ActionButtons waiting;

    /// <summary>The buttons of this frame's record.</summary>
    /// <param name="held">What the devices hold now.</param>
    /// <param name="downs">What went down at least once since the last call.</param>
    public ActionButtons Next(ActionButtons held, ActionButtons downs)
    {
        var again = downs & shown;
        var result = (held | downs | waiting) & ~again;
        waiting = again;
        shown = result;
        return result;
    }
}
