using Salvo.Engine;
using Salvo.Engine.UI;

namespace KESTREL;

/// <summary>
/// The interface font's files, one TrueType face per <see cref="FontWeight"/>, in the <see cref="Folder"/> of the
/// content. The window draws text from them; the content check makes sure they are there before a window opens.
/// </summary>
public static class InterfaceFont
{
    public const string Folder = "fonts";
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    public static IReadOnlyList<string> Files { get; } = [RegularFile, BoldFile];

    public static string FileName(FontWeight weight) => weight == FontWeight.Bold ? BoldFile : RegularFile;

    /// <summary>The file of each weight in the content folder <paramref name="contentDirectory"/>.</summary>
    public static Func<FontWeight, string> In(string contentDirectory) => weight => Path.Combine(contentDirectory, Folder, FileName(weight));
}
