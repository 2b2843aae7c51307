using System.Text;
using Salvo.Engine;
using Salvo.Engine.Input.Replay;

namespace Salvo;

/// <summary>The file --record writes: created with its folder, UTF-8 without a byte-order mark.</summary>
public static class RecordingFile
{
    /// <summary>Starts the recording with its header; an unwritable path is an <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>.</summary>
    public static ReplayWriter Create(string path, ReplayHeader header)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
        return new ReplayWriter(new StreamWriter(path, append: false, new UTF8Encoding(false)), header, App.Name);
    }
}
