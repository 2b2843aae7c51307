namespace Salvo.Engine.Devices;

/// <summary>
/// Opens the files the game writes in its data folder. A symbolic link there is never written through, since it
/// could point at any file the player owns: the link itself is removed and a regular file takes its place.
/// </summary>
public static class DataFile
{
    /// <summary>Removes <paramref name="path"/> when it is a symbolic link (its target is left alone); true when it was.</summary>
    public static bool ReplaceLink(string path)
    {
        // The link is read, not followed, whatever it points at (a file, a folder, nothing); unlinking it leaves the target.
        if (new FileInfo(path).LinkTarget is null) return false;
        File.Delete(path);
        return true;
    }

    /// <summary>
    /// Opens <paramref name="path"/> for writing with <paramref name="mode"/> (<see cref="FileMode.Append"/>,
    /// <see cref="FileMode.Create"/> or <see cref="FileMode.CreateNew"/>) after replacing a link there.
    /// </summary>
    public static FileStream OpenWrite(string path, FileMode mode, FileShare share = FileShare.Read)
    {
        ReplaceLink(path);
        return new FileStream(path, mode, FileAccess.Write, share);
    }
}
