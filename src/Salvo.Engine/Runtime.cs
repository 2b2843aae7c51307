using System.Numerics;
using Salvo.Engine.Audio;
using Salvo.Engine.Backend;
using Salvo.Engine.Devices;
using Salvo.Engine.Devices.Analytics;
using Salvo.Engine.Devices.Notifications;
using Salvo.Engine.Input;
using Salvo.Engine.Navigation;
using Salvo.Engine.Physics;
using Salvo.Engine.Rendering;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.Tasks;
using Salvo.Engine.Time;
using Salvo.Engine.Tweens;
using Salvo.Engine.UI;

namespace Salvo.Engine;

/// <summary>
/// The engine: the clock, the scene graph and its lifecycle, scenes, tasks, tweens and the devices, run one
/// frame at a time by <see cref="RunFrame()"/>. Everything happens on the thread that made it; a frame run on
/// another thread is refused.
/// </summary>
public sealed partial class Runtime : IDisposable
{
    // The runtime whose frame (or component step) runs on this thread, and the one entered on it with a scope.
    [ThreadStatic] private static Runtime? running;
    [ThreadStatic] private static Runtime? entered;
    private bool disposed;

    // The thread that made the runtime: its frames run there, as nothing in it is safe to share.
    private readonly int ownerThread = Environment.CurrentManagedThreadId;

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
        Interface = new InterfaceService(this);
    }

    /// <summary>
    /// The runtime the static game facades reach, on this thread: the one whose frame is running, or whose
    /// component is in its creation or destruction step (a scene loaded, a tree spawned or a runtime disposed
    /// between frames); otherwise the one entered with <see cref="Enter"/>. Between frames with none entered it
    /// fails rather than guess: neither making nor stepping a runtime makes it current afterwards.
    /// </summary>
    public static Runtime Current => CurrentFor("Runtime.Current");

    /// <summary>
    /// <see cref="Current"/> for a static facade: the failure names <paramref name="facade"/>, the name its caller used.
    /// </summary>
    public static Runtime CurrentFor(string facade) =>
        running ?? entered ?? throw new InvalidOperationException(
            $"{facade} was reached outside every frame with no runtime entered on this thread: run it inside a frame or a runtime's Enter() scope");

    /// <summary>True when <see cref="Current"/> has a runtime to give.</summary>
    public static bool HasCurrent => (running ?? entered) is not null;

    /// <summary>Makes this runtime current outside frames until the scope is disposed (code between the frames of several runtimes).</summary>
    public RuntimeScope Enter()
    {
        var scope = new RuntimeScope(entered);
        entered = this;
        return scope;
    }

    internal static void Reenter(Runtime? previous) => entered = previous is { disposed: false } ? previous : null;

    /// <summary>Makes this runtime the running one for a component step run outside its frame; returns the one to restore.</summary>
    internal Runtime? BeginStep()
    {
        var outer = running;
        running = this;
        return outer;
    }

    internal static void EndStep(Runtime? outer) => running = outer;

    /// <summary>The runtime whose frame or step runs on this thread, else the one entered on it; null with neither.</summary>
    internal static Runtime? OnThisThread => running ?? entered;

    /// <summary>The services this runtime owns, by type (the game's managers, its event bus, run statistics).</summary>
    public ServiceRegistry Services { get; } = new();

    public IBackend Backend { get; }
    public Log Log { get; }
    public IRandom Random { get; set; }
    public IPreferences Preferences { get; set; }

    /// <summary>The keys bound to the actions, for hints that name them; the defaults unless the executable brings the player's.</summary>
    public InputBindings Bindings { get; set; } = InputBindings.Defaults;

    /// <summary>The device's haptic service; one that counts requests unless the backend brings its own.</summary>
    public IHaptics Haptics { get; set; } = new HapticRequests();

    /// <summary>The time of day, for notifications and analytics; the system's unless a test sets its own.</summary>
    public IWallClock WallClock { get; set; } = new SystemWallClock();

    /// <summary>The device's local notifications; an in-memory schedule that shows nothing unless the executable brings the desktop's.</summary>
    public ILocalNotifications Notifications { get; set; } = new HeadlessNotifications();

    /// <summary>Where reports of play go; kept in memory unless the executable brings a file.</summary>
    public IAnalytics Analytics { get; set; } = new AnalyticsRecorder();
    public Clock Clock { get; }
    public SceneManager Scenes { get; }
    public FrameScheduler Tasks { get; }
    public TweenRunner Tweens { get; }
    public PhysicsWorld Physics { get; }
    public NavigationWorld Navigation { get; }

    /// <summary>The registered drawables and the frame's draw data, built in the draw phase before the backend draws.</summary>
    public RenderService Render { get; }

    /// <summary>The screen interface: canvases laid out, the pointer routed and the focus moved in the input phase.</summary>
    public InterfaceService Interface { get; }

    /// <summary>The mix: voices, the listener's volume, and the outputs it renders to after every frame's drawing.</summary>
    public AudioMixer Audio { get; } = new();

    /// <summary>The primary pointer, as the input phase's final record left it.</summary>
    public PointerState Pointer { get; } = new();
    internal Lifecycle Lifecycle { get; }

    /// <summary>The frame rate the backend paces to; the headless backend ignores it.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>The sky the backend draws behind the scene (a vertical gradient from its colour to its second colour).</summary>
    public Material? Sky { get; set; }

    /// <summary>The directional light and the pattern on box tops that the backend draws the scene with.</summary>
    public Lighting Lighting { get; set; } = Lighting.Default;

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

    /// <summary>
    /// True when <paramref name="root"/> heads a destroyed tree that can be made live again with
    /// <see cref="Restore"/>: a frame has passed since its destruction and every list has let go of it.
    /// </summary>
    public bool CanRestore(Node root) => Lifecycle.CanRestore(root);

    /// <summary>
    /// Turns a destroyed tree back into a detached one, as its template built it but for the fields the game's
    /// own components changed (the caller resets those), so that a piece spawned all game long can be reused
    /// instead of built again; <see cref="Spawn"/> then makes it live with fresh creation steps. Old references
    /// to it count as alive again, so only a tree whose owner knows every holder has let go is restored.
    /// </summary>
    public void Restore(Node root) => Lifecycle.Restore(root);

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

    /// <summary>The first active component of type T in the loaded scenes (scene order, then depth first), or null.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var scene in Scenes.AllLoaded())
            foreach (var root in scene.Roots)
            {
                var found = FirstActive<T>(root);
                if (found is not null) return found;
            }
        return null;
    }

    // A disabled match is passed over, not taken as the tree's answer: an enabled one may follow it.
    private static T? FirstActive<T>(Node node) where T : class
    {
        if (!node.ActiveInHierarchy) return null;
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T match && components[i] is { IsDestroyed: false, Enabled: true }) return match;
        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FirstActive<T>(children[i]);
            if (found is not null) return found;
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
    /// Runs one frame: clock, input, scene switches, start, physics, frame step, task continuations (and the
    /// notifications that fell due by the wall clock), tweens, late step, draw (and the frame's audio mixed),
    /// end-of-frame continuations, destroy requests.
    /// </summary>
    public void RunFrame(float realDelta)
    {
        if (Environment.CurrentManagedThreadId != ownerThread)
            throw new InvalidOperationException(
                $"a runtime's frame ran on thread {Environment.CurrentManagedThreadId}, but the runtime belongs to thread {ownerThread}, which made it");
        Tasks.FrameThread = ownerThread;
        var outer = running;
        running = this;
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
            running = outer;
        }
    }

    /// <summary>Seconds of sound a live device is given ahead before a scene's load or unload.</summary>
    public const float SceneLoadAudioLead = 0.04f;

    private void RunPhases(float realDelta)
    {
        Clock.Advance(realDelta);
        ReadInput();
        // A level's load holds its frame up by 20 to 35 ms more than the sound device keeps queued.
        if (Scenes.OperationDue) Audio.MixAhead(SceneLoadAudioLead);
        Scenes.RunPending();
        Lifecycle.RunStart();
        Physics.Step();
        for (int i = 0; i < physicsSteps.Count; i++) physicsSteps[i]();
        Lifecycle.Update.Walk(static c => c.RunUpdate());
        Tasks.RunUpdate();
        Notifications.DeliverDue(WallClock.Now);
        Tweens.Run();
        Lifecycle.LateUpdate.Walk(static c => c.RunLateUpdate());
        // Mixed before the drawing, which in the window also waits out the frame: a sound asked for in this
        // frame reaches the device that much sooner.
        Audio.MixFrame(Clock.UnscaledDeltaTime, Render.Camera?.Node);
        if (Render.BuildsFrames) Render.BuildFrame();
        Backend.Draw(this);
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
        Scenes.DestroyAll();
        disposed = true;
        if (entered == this) entered = null;
    }
}
