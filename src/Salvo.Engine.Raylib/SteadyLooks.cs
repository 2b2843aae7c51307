namespace Salvo.Engine.Raylib;

/// <summary>
/// Tells which looks were also drawn in the frame before: a piece worth keeping as a texture is one that holds
/// still, and one that changes every frame (a count going up, a panel growing in) would only churn textures.
/// </summary>
internal sealed class SteadyLooks<T> where T : notnull
{
    private HashSet<T> lastFrame = new(), thisFrame = new();

    /// <summary>Called once a frame, before drawing.</summary>
    public void NextFrame()
    {
        (lastFrame, thisFrame) = (thisFrame, lastFrame);
        thisFrame.Clear();
    }

    /// <summary>Notes that <paramref name="look"/> is drawn in this frame; true when it was drawn in the frame before too.</summary>
    public bool DrawnAgain(T look)
    {
        thisFrame.Add(look);
        return lastFrame.Contains(look);
    }
}
