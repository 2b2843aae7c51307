using System.Numerics;

namespace Salvo.Engine;

/// <summary>
/// The engine: the clock, the scene graph and its lifecycle, scenes, tasks, tweens and the devices, run one
/// frame at a time by <see cref="RunFrame()"/>. Everything happens on the thread that calls it.
/// </summary>
public sealed partial class Runtime : IDisposable
{
    [ThreadStatic] private static Runtime? current;

    public Runtime(IBackend? backend = null, Log? log = null, IRandom? random = null, IPreferences? preferences = null)
    {
        Backend = backend ?? new HeadlessBackend();
        Log = log ?? new Log(null);
        Random = random ?? SeededRandom.FromEntropy();
        Preferences = preferences ?? new Preferences();
        Clock = new Clock();
        Lifecycle = new Lifecycle(this);
        Scenes = new SceneManager(this);
        Tasks = new FrameScheduler(Clock);
        Tweens = new TweenRunner(Clock, Log);
        Physics = new PhysicsWorld(Log);
        Navigation = new NavigationWorld();
        Render = new RenderService(this);
        current = this;
    }

    /// <summary>The runtime most recently made on this thread; static game services reach the engine through it.</summary>
    public static Runtime Current => current ?? throw new InvalidOperationException("no runtime has been created on this thread");

    /// <summary>True when a runtime exists on this thread.</summary>
    public static bool HasCurrent => current is not null;

    public IBackend Backend { get; }
    public Log Log { get; }
    public IRandom Random { get; set; }
    public IPreferences Preferences { get; set; }
    public Clock Clock { get; }
    public SceneManager Scenes { get; }
    public FrameScheduler Tasks { get; }
    public TweenRunner Tweens { get; }
    public PhysicsWorld Physics { get; }
    public NavigationWorld Navigation { get; }

    /// <summary>The registered drawables and the frame's draw data, built in the draw phase before the backend draws.</summary>
    public RenderService Render { get; }

    /// <summary>The listener's volume and the one-shots of this frame, read by the backend when it draws.</summary>
    public AudioMixer Audio { get; } = new();

    /// <summary>The primary pointer, polled by the backend in the input phase.</summary>
    public PointerState Pointer { get; } = new();
    internal Lifecycle Lifecycle { get; }

    /// <summary>The frame rate the backend paces to; the headless backend ignores it.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>The sky the backend draws behind the scene (a vertical gradient from its colour to its second colour).</summary>
    public Material? Sky { get; set; }

    /// <summary>Pixel size of the screen the game draws to.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280f, 720f);

    /// <summary>Further work of the physics phase, after the trigger contacts.</summary>
    private readonly List<Action> physicsSteps = new();

    /// <summary>Adds a step to the physics phase, run in the order added.</summary>
    public void AddPhysicsStep(Action step) => physicsSteps.Add(step);

    /// <summary>Makes a new live node in the active scene (or under a live parent).</summary>
    public Node CreateNode(string name, Node? parent = null)
    {
        var node = new Node(name);
        Scenes.Place(node, parent, null, null);
        return node;
    }

    /// <summary>Makes a detached tree live at the root of the active scene, or under <paramref name="parent"/>.</summary>
    public Node Spawn(Node root, Node? parent = null)
    {
        if (root.IsLive) throw new InvalidOperationException($"{root} is already live");
        Scenes.Place(root, parent, null, null);
        return root;
    }

    /// <summary>Builds a template's tree under <paramref name="parent"/> (local placement kept) and makes it live.</summary>
    public T Instantiate<T>(Template<T> template, Node? parent = null) where T : Component
    {
        var main = template.Build();
        Scenes.Place(main.Node, parent, null, null);
        return main;
    }

    /// <summary>Builds a node template's tree under <paramref name="parent"/> (local placement kept) and makes it live.</summary>
    public Node Instantiate(NodeTemplate template, Node? parent = null)
    {
        var root = template.Build();
        Scenes.Place(root, parent, null, null);
        return root;
    }

    /// <summary>Builds a template's tree at a world position and rotation (under <paramref name="parent"/> if given) and makes it live.</summary>
    public T Instantiate<T>(Template<T> template, Vector3 position, Quaternion rotation, Node? parent = null) where T : Component
    {
        var main = template.Build();
        Scenes.Place(main.Node, parent, position, rotation);
        return main;
    }

    /// <summary>Destroys a node (with its subtree) or a component in the destroy phase, after <paramref name="delay"/> scaled seconds.</summary>
    public void Destroy(EngineObject? target, float delay = 0f)
    {
        if (target is null || target.IsDestroyed) return;
        Lifecycle.RequestDestroy(target, delay);
    }

    /// <summary>Marks a node's tree to survive scene loads.</summary>
    public void KeepAcrossLoads(Node node) => Scenes.KeepAcrossLoads(node);

    /// <summary>The first active component of type T in the loaded scenes, or null.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var scene in Scenes.AllLoaded())
            foreach (var root in scene.Roots)
            {
                var found = root.GetComponentInChildren<T>();
                if (found is not null && found is Component { IsDestroyed: false, Enabled: true }) return found;
            }
        return null;
    }

    /// <summary>Every active component of type T in the loaded scenes, in scene and tree order.</summary>
    public List<T> FindObjectsOfType<T>() where T : class
    {
        var results = new List<T>();
        foreach (var scene in Scenes.AllLoaded())
            foreach (var root in scene.Roots) root.GetComponentsInChildren(results);
        results.RemoveAll(static c => c is Component { Enabled: false });
        return results;
    }

    /// <summary>Runs one frame with the real delta the backend reports.</summary>
    public void RunFrame() => RunFrame(Backend.NextRealDelta(this));

    /// <summary>
    /// Runs one frame: clock, input, scene switches, start, physics, frame step, task continuations, tweens,
    /// late step, draw, end-of-frame continuations, destroy requests.
    /// </summary>
    public void RunFrame(float realDelta)
    {
        current = this;
        // Awaits made during the frame must resume inline in their phase, whatever context the caller has
        // (a test runner installs one): with none, nothing is posted elsewhere.
        var callerContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(null);
        try
        {
            RunPhases(realDelta);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(callerContext);
        }
    }

    private void RunPhases(float realDelta)
    {
        Clock.Advance(realDelta);
        Backend.PollInput(this);
        Scenes.RunPending();
        Lifecycle.RunStart();
        Physics.Step();
        for (int i = 0; i < physicsSteps.Count; i++) physicsSteps[i]();
        Lifecycle.Update.Walk(static c => c.RunUpdate());
        Tasks.RunUpdate();
        Tweens.Run();
        Lifecycle.LateUpdate.Walk(static c => c.RunLateUpdate());
        Render.BuildFrame();
        Backend.Draw(this);
        Audio.EndFrame();
        Tasks.RunEndOfFrame();
        Lifecycle.RunDestroy();
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="realDelta"/> seconds each.</summary>
    public void RunFrames(int frames, float realDelta)
    {
        for (int i = 0; i < frames; i++) RunFrame(realDelta);
    }

    /// <summary>Destroys every loaded node, so that stale references read as dead.</summary>
    public void Dispose()
    {
        foreach (var scene in Scenes.AllLoaded().ToArray())
            foreach (var root in scene.Roots.ToArray()) Lifecycle.DestroyNow(root);
        if (current == this) current = null;
    }
}
