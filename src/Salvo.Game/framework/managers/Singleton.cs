using Salvo.Engine;

namespace KESTREL;

/// <summary>
/// Base of every manager: one live manager of class T, reached as <see cref="Instance"/>. The first manager
/// whose creation step runs is registered; a later one destroys its own node. A destroyed manager reads as
/// none, so the next lookup finds or makes a replacement.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    /// <summary>Keeps the manager's node across scene loads once it registers.</summary>
    public bool m_isPersistant;

    private static T? instance;

    /// <summary>The registered manager: found in the loaded scenes, or made on a new node named after T.</summary>
    public static T Instance
    {
        get
        {
            if (IsLive(instance)) return instance;
            var runtime = Runtime.Current;
            instance = runtime.FindObjectOfType<T>();
            if (instance is null)
            {
                // The creation step runs inside AddComponent and registers the new manager itself.
                var node = runtime.CreateNode(typeof(T).Name);
                instance = node.AddComponent<T>();
            }
            return instance;
        }
    }

    /// <summary>True when a live manager of class T is registered now, without finding or making one.</summary>
    public static bool HasInstance => IsLive(instance);

    private static bool IsLive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] T? manager) =>
        IsAlive(manager) && Runtime.HasCurrent && manager.Runtime == Runtime.Current;

    /// <summary>
    /// Registers this manager, or destroys its node when another live manager of class T is registered.
    /// Managers with creation work of their own do it first and call this at the end.
    /// </summary>
    protected override void OnCreate()
    {
        if (IsLive(instance) && instance != this)
        {
            World.Destroy(Node);
            return;
        }
        instance = (T)this;
        if (m_isPersistant) World.KeepAcrossLoads(Node);
    }
}
