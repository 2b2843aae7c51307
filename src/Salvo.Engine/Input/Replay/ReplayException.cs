namespace Salvo.Engine.Input.Replay;

/// <summary>A recording that cannot be read; the message names the file and, for a bad line, its number.</summary>
public sealed class ReplayException(string message) : Exception(message)
{
    public static ReplayException AtLine(string file, int line, string problem) => new($"{file}:{line}: {problem}");
}
