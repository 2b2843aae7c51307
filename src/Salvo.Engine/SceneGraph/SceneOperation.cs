namespace Salvo.Engine.SceneGraph;

/// <summary>The progress of an asynchronous scene load or unload.</summary>
public sealed class SceneOperation
{
    internal SceneOperation(string sceneName, bool isLoad, LoadSceneMode mode, int frames)
    {
        SceneName = sceneName;
        IsLoad = isLoad;
        Mode = mode;
        FramesLeft = Math.Max(1, frames);
        totalFrames = FramesLeft;
    }

    private readonly int totalFrames;

    public string SceneName { get; }
    public bool IsLoad { get; }
    public LoadSceneMode Mode { get; }

    /// <summary>True once the scene has been activated (or removed).</summary>
    public bool IsDone { get; internal set; }

    /// <summary>0 to 1; loading climbs towards 0.9 and reaches 1 when the scene activates.</summary>
    public float Progress => IsDone ? 1f : 0.9f * (totalFrames - FramesLeft) / totalFrames;

    internal int FramesLeft { get; set; }

    /// <summary>Set when carrying out the operation failed; the operation is then done.</summary>
    public Exception? Error { get; internal set; }
}
