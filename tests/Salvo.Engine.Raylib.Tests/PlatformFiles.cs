using System.Runtime.CompilerServices;
using Salvo.Engine.Devices;

namespace Salvo.Engine.Raylib.Tests;

internal static class PlatformFiles
{
    /// <summary>The tests see files as the game does: through the kernel where it can tell FIFOs and devices apart.</summary>
    [ModuleInitializer]
    internal static void Install() => FileKind.Platform ??= LinuxFileQuery.Find();
}
