using Salvo.Engine;
using Salvo.Engine.Devices;

namespace KESTREL;

/// <summary>
/// The interface font's files: each must be a regular TrueType file, or the window would silently draw with
/// raylib's built-in pixel font instead.
/// </summary>
public static class ContentFonts
{
    /// <summary>A face with the Latin-1 range is well under a megabyte; anything far larger is not one.</summary>
    public const int MaxFontBytes = 16 << 20;

    // The offset table of a font with TrueType outlines opens with version 1.0 or the tag "true"; the
    // rasteriser cannot draw the CFF outlines of an OpenType "OTTO" file.
    private static readonly byte[] VersionOne = [0x00, 0x01, 0x00, 0x00];
    private static readonly byte[] TrueTag = "true"u8.ToArray();

    public static void Check(ContentFiles files, string contentDirectory, ContentProblems problems)
    {
        foreach (var name in InterfaceFont.Files)
        {
            var file = $"{InterfaceFont.Folder}/{name}";
            var path = Path.Combine(contentDirectory, InterfaceFont.Folder, name);
            if (Problem(files, path) is { } problem) problems.Add(file, "$", problem);
        }
    }

    /// <summary>
    /// The first face whose tables do not read (<see cref="TrueTypeTables"/>), as "file: problem", or null. Such a
    /// face passes <see cref="Check"/> and is drawn with the built-in face instead, since it would crash the window.
    /// </summary>
    public static string? Damaged(string contentDirectory, ContentFiles? files = null)
    {
        files ??= ContentFiles.Disk;
        foreach (var name in InterfaceFont.Files)
        {
            try
            {
                var bytes = files.Read(Path.Combine(contentDirectory, InterfaceFont.Folder, name));
                if (TrueTypeTables.Problem(bytes) is { } problem) return $"{InterfaceFont.Folder}/{name}: {problem}";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return $"{InterfaceFont.Folder}/{name}: cannot be read: {e.Message}";
            }
        }
        return null;
    }

    private static string? Problem(ContentFiles files, string path)
    {
        try
        {
            switch (files.KindOf(path))
            {
                case FileType.Missing:
                    return "missing file";
                case FileType.Directory:
                case FileType.Other:
                    return "not a regular file";
            }
            long length = files.Length(path);
            if (length > MaxFontBytes) return $"larger than {MaxFontBytes} bytes ({length})";
            var head = files.Read(path).AsSpan();
            return head.StartsWith(VersionOne) || head.StartsWith(TrueTag) ? null : "not a TrueType font";
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return "missing file";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot be read: {e.Message}";
        }
    }
}
