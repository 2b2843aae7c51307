using Salvo.Engine.Diagnostics;
using Salvo.Engine.Input;
using Salvo.Engine.UI;

namespace Salvo.Engine.Raylib;

/// <summary>How the desktop window opens.</summary>
public sealed record DesktopOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }

    /// <summary>Off for benchmarks, which measure the frame itself.</summary>
    public bool VSync { get; init; } = true;

    /// <summary>Write the frame drawn in frame <see cref="ScreenshotFrame"/> to this PNG file.</summary>
    public string? ScreenshotPath { get; init; }
    public long ScreenshotFrame { get; init; }

    /// <summary>The keys each action listens to.</summary>
    public InputBindings Bindings { get; init; } = InputBindings.Defaults;

    /// <summary>The TrueType file of each weight of the interface font, or null to draw with raylib's built-in face.</summary>
    public Func<FontWeight, string>? FontFile { get; init; }

    /// <summary>When set, every frame advances this many seconds instead of the real frame time (recording, replay).</summary>
    public float? FixedDelta { get; init; }

    /// <summary>Where the window's set-up and the first fonts' rasterising are timed, when the start is measured.</summary>
    public StartupTimeline? Startup { get; init; }
}
