using System.Globalization;

namespace Salvo.Engine.Devices;

/// <summary>A stored file the game cannot read is never deleted: it is renamed aside, so the player can still recover it.</summary>
public static class UnreadableFile
{
    /// <summary>
    /// Renames <paramref name="path"/> to <c>path.unreadable-&lt;UTC time&gt;</c> (with a number after it when that
    /// name is taken) and returns the new name. Where it cannot be renamed (a read-only folder) it is copied
    /// instead and the original left in place.
    /// </summary>
    public static string KeepAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{path}.unreadable-{stamp}";
        for (int i = 1; File.Exists(aside); i++) aside = $"{path}.unreadable-{stamp}-{i}";
        try
        {
            File.Move(path, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Copy(path, aside); } catch (Exception copy) when (copy is IOException or UnauthorizedAccessException) { return "(could not be copied)"; }
        }
        return aside;
    }
}
