namespace Salvo.Engine.Devices;

/// <summary>
/// Keeps a second game off a data folder that a running game uses: two games on one folder would overwrite each
/// other's progress and log. The lock is the kernel's lock on the program's lock file, held open for the run, so it
/// goes when the process ends however it ends; a file left by a game that was killed holds no lock and is taken over.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    private readonly FileStream stream;

    private DataFolderLock(FileStream stream) => this.stream = stream;

    /// <summary>Takes the folder's lock, or throws a <see cref="DataFolderException"/> when another game holds it.</summary>
    public static DataFolderLock Take(ProgramName program, string folder)
    {
        var path = Path.Combine(folder, DataFolder.LockFile(program));
        DataFile.ReplaceLink(path);
        try
        {
            // FileShare.None is an exclusive lock on the open file that every other open of it respects.
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1));
        }
        catch (IOException) when (File.Exists(path))
        {
            throw new DataFolderException(folder, "is in use by another running game; close that one first");
        }
    }

    public void Dispose() => stream.Dispose();
}
