using System.Numerics;
using Salvo.Engine;
using Salvo.Engine.Audio;
using Salvo.Engine.Mathematics;
using Salvo.Engine.Navigation;
using Salvo.Engine.Rendering;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.UI;

namespace KESTREL;

/// <summary>The game's scenes, built by code: the boot scene and the level scene every level names.</summary>
public static class SceneAuthoring
{
    public const string BootScene = "Boot";
    public const string LevelScene = "Level";

    public static IReadOnlyCollection<string> SceneNames { get; } = new[] { BootScene, LevelScene };

    /// <summary>The scenes a level may name: loading the boot scene as a level would restart the game in a loop.</summary>
    public static IReadOnlyCollection<string> LevelScenes { get; } = new[] { LevelScene };

    /// <summary>Registers both scenes with the runtime; the boot scene hands out <paramref name="settings"/>.</summary>
    public static void Register(Runtime runtime, GameSettings? settings)
    {
        GameLayers.Define(runtime.Physics.Layers);
        runtime.Scenes.Register(new SceneDefinition(BootScene, builder => BuildBoot(builder, settings)));
        runtime.Scenes.Register(new SceneDefinition(LevelScene, builder => BuildLevel(builder, null)));
    }

    /// <summary>Makes the level scene play <paramref name="plan"/> from now on, instead of the level the stored counter selects.</summary>
    public static void RegisterLevel(Runtime runtime, MatchPlan plan) =>
        runtime.Scenes.Register(new SceneDefinition(LevelScene, builder => BuildLevel(builder, plan)));

    private static void BuildBoot(SceneBuilder builder, GameSettings? settings)
    {
        var node = new Node("BootstrapManager");
        node.AddComponent(new BootstrapManager { m_gameSettings = settings, m_isPersistant = true });
        builder.Add(node);
        foreach (var service in ServiceManagers(settings)) builder.Add(service);
    }

    /// <summary>
    /// The managers of the device services, each on a node of its own and kept across scene loads: the boot scene
    /// holds them, and a level played without the boot scene is given the same.
    /// </summary>
    public static IEnumerable<Node> ServiceManagers(GameSettings? settings)
    {
        // The switches apply from the first frame and outlive every level scene.
        yield return Manager(new SoundManager
        {
            m_isPersistant = true,
            Sounds = settings?.Sounds.Select(s => s.Copy()).ToList() ?? new List<Sound>(),
        });
        yield return Manager(new VibrationManager { m_isPersistant = true });
        yield return Manager(new VolumeManager { m_isPersistant = true });
        yield return Manager(new MusicManager { m_isPersistant = true });
        // On the bus before the boot delay ends, to hear the first level start, and kept for every level after.
        yield return Manager(new AnalyticsManager { m_isPersistant = true });
        // Kept so that a later call reaches the manager that set up this run instead of making one that schedules again.
        yield return Manager(new NotificationManager { m_isPersistant = true });
    }

    private static Node Manager(Component manager)
    {
        var node = new Node(manager.GetType().Name);
        node.AddComponent(manager);
        return node;
    }

    /// <summary>
    /// The camera looks down at about 52 degrees from 12 units back: close enough that a figure stands some 60
    /// pixels tall on a 720-line screen.
    /// </summary>
    public static readonly Vector3 CameraOffset = new(0f, 9.5f, -7.5f);

    /// <summary>
    /// The least share of the screen's height a figure at the look target takes (54 pixels of 720): the camera
    /// steps back no farther, which keeps the player, leaned away from the middle, at 48 pixels or more.
    /// </summary>
    public const float MinFigureFraction = 54f / 720f;

    /// <summary>Above a figure kept in view: its health bar. The top of the screen holds the interface's cards.</summary>
    public const float CameraHeadRoom = 2.8f, CameraTopInset = 0.1f;

    /// <summary>
    /// The band of the screen's height the player stays in: lower down the camera looks on it so steeply that it
    /// looks short.
    /// </summary>
    public static readonly (float bottom, float top) PlayerBand = (0.37f, 0.8f);

    private static void BuildLevel(SceneBuilder builder, MatchPlan? plan)
    {
        var player = StickmanTemplates.Build("Player", new PlayerComponent(), Palette.Materials().First(m => m.Name == "stickman_player"));
        // The world is heard from the player, however far the camera stands.
        player.Node.AddComponent(new AudioListener());
        var floating = new Node("Floating Text") { LocalPosition = new Vector3(0f, StickmanTemplates.BarHeight, 0f) };
        floating.SetParent(player.Node, keepWorldPlacement: false);
        player.m_floatingTextSlot = floating;
        var full = new Node("Max Slot Text") { LocalPosition = new Vector3(0f, StickmanTemplates.BarHeight, 0f) };
        full.SetParent(player.Node, keepWorldPlacement: false);
        full.SetActive(false);
        player.m_maxSlotText = full.AddComponent(new Label { Text = "FULL", FontSize = 22f, Color = new Color(1f, 0.45f, 0.35f), ScreenLift = StickmanTemplates.FullLift });
        PlayerLook.Attach(player, followProfile: true);
        builder.Add(player.Node);

        var profile = new Node("PlayerProfile");
        var controller = new PlayerController { m_initializationType = EInitializationType.START };
        var view = new PlayerView { m_baseController = controller };
        controller.m_baseView = view;
        profile.AddComponent(controller);
        profile.AddComponent(view);
        builder.Add(profile);

        var navigation = new Node("NavMeshSurface");
        var surface = navigation.AddComponent(new NavSurface());
        builder.Add(navigation);

        var cameraNode = new Node("Main Camera");
        var camera = cameraNode.AddComponent(new Camera { FieldOfView = 60f });
        builder.Add(cameraNode);
        var rigNode = new Node("Camera Rig");
        var rig = rigNode.AddComponent(new CameraRig
        {
            Camera = camera, Follow = player.Node, Offset = CameraOffset, FieldOfView = 60f,
            HeadRoom = CameraHeadRoom, TopInset = CameraTopInset, FollowBottom = PlayerBand.bottom, FollowTop = PlayerBand.top, FigureHeight = StickmanTemplates.BodyHeight, MinFigureFraction = MinFigureFraction,
        });
        rigNode.AddComponent(new CameraFocus { m_rig = rig, m_player = player });
        builder.Add(rigNode);
        var cameraManager = new Node("CameraManager");
        cameraManager.AddComponent(new CameraManager { m_camera = camera, m_virtualCamera = rig });
        builder.Add(cameraManager);

        var touch = new Node("TouchManager");
        var joystickNode = new Node("Joystick");
        joystickNode.SetParent(touch, keepWorldPlacement: false);
        var joystick = joystickNode.AddComponent(new Joystick());
        touch.AddComponent(new TouchManager { m_variableJoystick = joystick });
        builder.Add(touch);

        builder.Add(new Node("ThemeManager")).AddComponent(new ThemeManager());
        builder.Add(new Node("WinSlowMotion")).AddComponent(new WinSlowMotion());
        var result = builder.Add(new Node("LevelResult")).AddComponent(new LevelResult { m_playerComponent = player });
        var manager = new GameManager { m_playerComponent = player, m_playerController = controller, m_navMeshSurface = surface, m_plan = plan };
        InterfaceAuthoring.Build(builder, manager, result);

        var game = new Node("GameManager");
        game.AddComponent(manager);
        builder.Add(game);
    }
}
