using Salvo.Engine.Devices;
using Salvo.Engine.SceneGraph;

namespace Salvo.Engine.Input.Replay;

/// <summary>
/// What a recorded run needs besides its input: the game version and the content it ran on (a hash of
/// the content folder), the seed of the random source, the fixed step, the scene it opened with (a name
/// without spaces), the stored data it began with (the preference store as JSON), and the screen size in pixels
/// it began at (zero when not known): the pointer's positions are in those pixels, and the interface lays out by
/// the screen, so a replay on another screen scales them to its own.
/// </summary>
public sealed record ReplayHeader(string GameVersion, ulong Seed, string ContentHash, float FixedDelta, string Scene, string Preferences,
    System.Numerics.Vector2 Screen = default)
{
    /// <summary>The version of the file format; a reader refuses any other.</summary>
    public const int Format = 1;

    /// <summary>The word a recording of <paramref name="program"/> starts with: its lower-case name and "-replay".</summary>
    public static string Magic(ProgramName program) => program.Id + "-replay";
}
