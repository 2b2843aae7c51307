namespace Salvo.Engine.Devices;

/// <summary>
/// A desktop program's name as it marks its files and settings, given by the executable: a program "Demo"
/// keeps its data in a folder "demo" (or "Demo" where folders are capitalised), its log in "demo.log", and reads
/// DEMO_DATA_DIR; its recordings start with "demo-replay".
/// </summary>
public sealed record ProgramName(string Title)
{
    /// <summary>The lower-case name that starts the program's file names.</summary>
    public string Id => Title.ToLowerInvariant();

    /// <summary>The environment variable of the program for <paramref name="what"/>: <c>DEMO_DATA_DIR</c> for "DATA_DIR" in "Demo".</summary>
    public string Variable(string what) => $"{Title.ToUpperInvariant()}_{what}";
}
