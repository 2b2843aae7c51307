namespace Salvo.Game.Tests.window;

/// <summary>
/// A test that opens the real window. Without a display it is skipped with a message, except in CI
/// (SALVO_CI set), where it must run and a missing display fails it.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
                       !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) ||
                       !OperatingSystem.IsLinux();
        bool ci = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SALVO_CI"));
        if (!display && !ci) Skip = "no display to open the window on (run under xvfb-run, as .ci/run does)";
    }
}
