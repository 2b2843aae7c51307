using Salvo.Engine;
using Salvo.Engine.Devices;

namespace KESTREL;

/// <summary>
/// The file system as the content loader sees it: listing a folder, telling a file's kind and reading it.
/// Tests replace it to make listing or reading fail in ways a root user cannot arrange with permissions.
/// </summary>
public class ContentFiles
{
    public static readonly ContentFiles Disk = new();

    /// <summary>The *.json files of a folder, in ordinal order.</summary>
    public virtual string[] JsonFiles(string directory) =>
        Directory.GetFiles(directory, "*.json").OrderBy(p => p, StringComparer.Ordinal).ToArray();

    public virtual FileType KindOf(string path) => FileKind.Of(path);

    public virtual long Length(string path) => new FileInfo(path).Length;

    public virtual byte[] Read(string path) => File.ReadAllBytes(path);
}
