using static Raylib_cs.Raylib;

namespace Salvo.Engine.Raylib;

/// <summary>
/// Fullscreen as a borderless window the size of the monitor: the monitor keeps its video mode, so the
/// framebuffer, the screen size raylib reports and the picture always agree (a mode switch that the display
/// refuses, as a virtual one does, left the scene in a corner of a larger framebuffer).
/// </summary>
internal static class WindowMode
{
    public static void ToggleFullscreen() => ToggleBorderlessWindowed();
}
