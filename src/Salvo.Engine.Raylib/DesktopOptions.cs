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
}
