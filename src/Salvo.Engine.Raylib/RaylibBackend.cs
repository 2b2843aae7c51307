using System.Numerics;
using Raylib_cs;
using Salvo.Engine.Backend;
using Salvo.Engine.Input;
using Salvo.Engine.Mathematics;
using Salvo.Engine.Rendering;
using Salvo.Engine.UI;
using static Raylib_cs.Raylib;
using Color = Salvo.Engine.Mathematics.Color;

namespace Salvo.Engine.Raylib;

/// <summary>
/// The desktop backend: one window, real frame time, mouse, keys and gamepad, and the drawing of the render
/// service's frame. The only place that calls raylib.
/// </summary>
public sealed class WindowUnavailableException(string message) : Exception(message);

public sealed class RaylibBackend : IBackend, IDisposable
{
    private readonly DesktopOptions options;
    private readonly MeshLibrary meshes;
    private readonly SceneRenderer scene;
    private readonly RaylibInput input;
    private readonly TextPainter text;
    private readonly UIRenderer ui;
    private readonly AntiAliasing antiAliasing;
    private bool firstFrame = true;
    private int targetFps;
    private long frame;

    public RaylibBackend(DesktopOptions options)
    {
        this.options = options;
        input = new RaylibInput(options.Bindings);
        // raylib goes on after the windowing layer fails to start and then crashes: ask before it tries.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new WindowUnavailableException("there is no display to open the window on (DISPLAY is not set); --headless runs without one");
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.HighDpiWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        SetConfigFlags(flags);
        SetTraceLogLevel(TraceLogLevel.Warning);
        var startup = options.Startup;
        var opening = startup?.Time("window");
        InitWindow(options.Width, options.Height, "Salvo");
        if (!IsWindowReady())
            throw new WindowUnavailableException("the window could not be opened (is there a display? --headless runs without one)");
        var icon = AppIcon.ToImage(64);
        SetWindowIcon(icon);
        UnloadImage(icon);
        // Escape belongs to the game (its settings layer), not to closing the window.
        SetExitKey(KeyboardKey.Null);
        if (options.Fullscreen) WindowMode.ToggleFullscreen();
        opening?.Dispose();
        using var gl = startup?.Time("GL set-up");
        meshes = new MeshLibrary();
        scene = new SceneRenderer(meshes);
        text = new TextPainter(options.FontFile, startup);
        ui = new UIRenderer(text);
        antiAliasing = new AntiAliasing();
    }

    public bool QuitRequested => WindowShouldClose();

    /// <summary>The key bindings; set once the player's preferences are read, which may be after the window opened.</summary>
    public InputBindings Bindings
    {
        get => input.Bindings;
        set => input.Bindings = value;
    }

    /// <summary>The open window's size in pixels now.</summary>
    public static Vector2 ScreenSize => new(GetScreenWidth(), GetScreenHeight());

    /// <summary>Draw calls of the last frame (for the render benchmark).</summary>
    public int DrawCalls => scene.DrawCalls;

    /// <summary>Set when the requested screenshot has been written.</summary>
    public bool ScreenshotTaken { get; private set; }

    public float NextRealDelta(Runtime runtime)
    {
        if (options.FixedDelta is { } step) return step;
        if (firstFrame)
        {
            firstFrame = false;
            return 1f / Math.Max(1, runtime.TargetFrameRate);
        }
        return GetFrameTime();
    }

    public void PollInput(Runtime runtime)
    {
        frame++;
        if (runtime.TargetFrameRate != targetFps)
        {
            targetFps = runtime.TargetFrameRate;
            SetTargetFPS(options.VSync ? targetFps : 0);
        }
        runtime.ScreenSize = new Vector2(GetScreenWidth(), GetScreenHeight());
        // The world labels are laid out with the widths they will be drawn at.
        runtime.Render.MeasureText ??= (label, size) => text.Measure(label, FontWeight.Bold, size);
        input.Poll(runtime);
    }

    public void Draw(Runtime runtime)
    {
        int width = GetScreenWidth(), height = GetScreenHeight();
        text.NextFrame();
        ui.NextFrame();
        BeginDrawing();
        if (antiAliasing.Active) antiAliasing.Begin(width, height);
        // Clearing also resets the depth buffer, which the sky gradient alone would not.
        ClearBackground(new Raylib_cs.Color(40, 44, 52, 255));
        var render = runtime.Render;
        var sky = render.Sky;
        if (sky is { } gradient) DrawRectangleGradientV(0, 0, width, height, Convert.Color(gradient.Top), Convert.Color(gradient.Horizon));

        if (render.View is { } view)
        {
            var eye = ViewOf(view);
            BeginMode3D(eye);
            scene.Draw(render, eye.Position, sky, runtime.Lighting);
            GroundMarks.Draw(render);
            EndMode3D();
        }
        if (antiAliasing.Active) antiAliasing.End();
        if (render.View is not null)
        {
            OverlayRenderer.DrawWorldLabels(render, text, ui);
            OverlayRenderer.DrawEdgeArrows(render);
        }
        ui.Draw(render.Interface);
        // Inside the frame, where waiting out the frame's time absorbs it.
        text.Prepare(render.TextToCome);
        if (render.JoystickShown is { } joystick) OverlayRenderer.DrawJoystick(joystick);

        if (options.ScreenshotPath is { } path && frame == options.ScreenshotFrame && !ScreenshotTaken)
        {
            // Read the frame before it is presented; raylib's own screenshot drops the folder from the path.
            // Text and 2D shapes wait in raylib's batch until the frame ends: draw them first.
            Rlgl.DrawRenderBatchActive();
            var image = LoadImageFromScreen();
            var directory = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
            ScreenshotTaken = ExportImage(image, path);
            UnloadImage(image);
        }
        EndDrawing();
    }

    private static Camera3D ViewOf(CameraView view) => new()
    {
        Position = Convert.Point(view.Position),
        Target = Convert.Point(view.Position + view.Forward),
        Up = Convert.Point(view.Up),
        FovY = view.FieldOfView,
        Projection = CameraProjection.Perspective,
    };

    public void Dispose()
    {
        input.Dispose();
        antiAliasing.Dispose();
        ui.Dispose();
        text.Dispose();
        meshes.Dispose();
        CloseWindow();
    }
}
