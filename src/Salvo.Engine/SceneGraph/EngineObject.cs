using System.Diagnostics.CodeAnalysis;

namespace Salvo.Engine.SceneGraph;

/// <summary>
/// Anything the runtime can destroy: nodes and components. Destroyed objects stay reachable through old
/// references, so every use of a stored reference asks <see cref="IsAlive"/> rather than comparing with null.
/// </summary>
public abstract class EngineObject
{
    private static int lastInstanceId;

    protected EngineObject()
    {
        // Ids only need to be unique for the process; tweens and tasks use them as keys.
        InstanceId = Interlocked.Increment(ref lastInstanceId);
    }

    /// <summary>A process-wide unique id, fixed for the object's life.</summary>
    public int InstanceId { get; }

    /// <summary>True once the runtime has carried out the object's destruction.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True when <paramref name="obj"/> designates an object that exists and has not been destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
