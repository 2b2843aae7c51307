using Salvo.Engine;
using Salvo.Engine.Devices;

namespace KESTREL;

/// <summary>
/// The files of a content folder that the loader reads: settings.json, levels/*.json, themes/*.json and the
/// interface font's faces, each with the most bytes it may hold. Nothing else in the folder is content.
/// </summary>
public static class ContentFileList
{
    /// <summary>Each file by its path relative to the folder ('/' separators, in ordinal order), its full path and its size limit.</summary>
    public static IReadOnlyList<(string Relative, string Full, long MaxBytes)> Files(string contentDirectory, ContentFiles? files = null)
    {
        files ??= ContentFiles.Disk;
        var list = new List<(string, string, long)> { (ContentLoader.SettingsFile, Path.Combine(contentDirectory, ContentLoader.SettingsFile), ContentLimits.MaxFileBytes) };
        foreach (var folder in new[] { ContentLoader.LevelsFolder, ContentLoader.ThemesFolder })
        {
            var directory = Path.Combine(contentDirectory, folder);
            if (files.KindOf(directory) != FileType.Directory) continue;
            foreach (var path in files.JsonFiles(directory))
                list.Add(($"{folder}/{Path.GetFileName(path)}", path, ContentLimits.MaxFileBytes));
        }
        foreach (var name in InterfaceFont.Files)
            list.Add(($"{InterfaceFont.Folder}/{name}", Path.Combine(contentDirectory, InterfaceFont.Folder, name), ContentFonts.MaxFontBytes));
        list.Sort((a, b) => string.CompareOrdinal(a.Item1, b.Item1));
        return list;
    }
}
