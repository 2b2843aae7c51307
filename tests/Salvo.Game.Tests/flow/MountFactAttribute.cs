using System.Runtime.InteropServices;

namespace Salvo.Game.Tests.flow;

/// <summary>
/// A test that mounts a small file system of its own to fill it, which takes root on Linux. Elsewhere it is
/// skipped with a message, except in CI (SALVO_CI set), which runs as root and must run it.
/// </summary>
public sealed class MountFactAttribute : FactAttribute
{
    [DllImport("libc", EntryPoint = "geteuid")]
    private static extern uint EffectiveUser();

    public MountFactAttribute()
    {
        bool root = OperatingSystem.IsLinux() && EffectiveUser() == 0;
        bool ci = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SALVO_CI"));
        if (!root && !ci) Skip = "mounting a small file system to fill takes root";
    }
}
