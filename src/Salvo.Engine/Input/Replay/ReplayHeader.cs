namespace Salvo.Engine;

/// <summary>
/// What a recorded run needs besides its input: the game version and the content it ran on (a hash of
/// the content folder), the seed of the random source, the fixed step, the scene it opened with (a name
/// without spaces), and the stored data it began with (the preference store as JSON).
/// </summary>
public sealed record ReplayHeader(string GameVersion, ulong Seed, string ContentHash, float FixedDelta, string Scene, string Preferences)
{
    /// <summary>The version of the file format; a reader refuses any other.</summary>
    public const int Format = 1;

    public const string Magic = "salvo-replay";
}
