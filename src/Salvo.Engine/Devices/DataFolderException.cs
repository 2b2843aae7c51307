namespace Salvo.Engine.Devices;

/// <summary>The data folder cannot hold what the game must keep there: <see cref="Path"/> is the file or folder at fault.</summary>
public sealed class DataFolderException(string path, string reason) : Exception($"'{path}' {reason}")
{
    public string Path { get; } = path;

    public string Reason { get; } = reason;
}
