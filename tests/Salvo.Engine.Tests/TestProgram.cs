using Salvo.Engine.Devices;

namespace Salvo.Engine.Tests;

/// <summary>The program the tests' data folders and recordings are named for, as the game names its own.</summary>
internal static class TestProgram
{
    public static readonly ProgramName Name = new("Salvo");
}
