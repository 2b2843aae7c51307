using Salvo.Engine;
using Salvo.Engine.SceneGraph;

namespace KESTREL;

/// <summary>
/// Base of every manager: one live manager of class T per runtime, reached as <see cref="Instance"/>, which
/// asks the runtime that is running (<see cref="Runtime.Current"/>). The registered manager is kept in that
/// runtime's services. The first manager whose creation step runs is registered; a later one destroys its own
/// node. A destroyed manager reads as none, so the next lookup finds or makes a replacement.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1000", Justification = "T.Instance is how every caller reaches its manager")]
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    /// <summary>Keeps the manager's node across scene loads once it registers.</summary>
    public bool m_isPersistant;

    /// <summary>The registered manager: found in the loaded scenes, or made on a new node named after T.</summary>
    public static T Instance
    {
        get
        {
            var runtime = Runtime.CurrentFor(InstanceName);
            var instance = runtime.Services.Find<T>();
            if (IsAlive(instance)) return instance;
            instance = runtime.FindObjectOfType<T>();
            if (instance is not null)
            {
                runtime.Services.Set(instance);
                return instance;
            }
            // The creation step runs inside AddComponent and registers the new manager itself.
            var made = runtime.CreateNode(typeof(T).Name).AddComponent<T>();
            if (!IsAlive(runtime.Services.Find<T>())) runtime.Services.Set(made);
            return made;
        }
    }

    /// <summary>True when a live manager of class T is registered now, without finding or making one.</summary>
    public static bool HasInstance => IsAlive(Runtime.CurrentFor(HasInstanceName).Services.Find<T>());

    // Named once per manager class: a lookup on a frame path allocates nothing.
    private static readonly string InstanceName = typeof(T).Name + ".Instance", HasInstanceName = typeof(T).Name + ".HasInstance";

    /// <summary>
    /// Registers this manager, or destroys its node when another live manager of class T is registered.
    /// Managers with creation work of their own do it first and call this at the end.
    /// </summary>
    protected override void OnCreate()
    {
        var services = World.Services;
        var registered = services.Find<T>();
        if (IsAlive(registered) && registered != this)
        {
            World.Destroy(Node);
            return;
        }
        services.Set((T)this);
        if (m_isPersistant) World.KeepAcrossLoads(Node);
    }
}
