namespace Salvo.Engine;

/// <summary>
/// The interface font's files, one TrueType face per <see cref="FontWeight"/>, in the <see cref="Folder"/> of the
/// content. The backend draws text from them; the content check makes sure they are there before a window opens.
/// </summary>
public static class InterfaceFont
{
    public const string Folder = "fonts";
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    public static IReadOnlyList<string> Files { get; } = [RegularFile, BoldFile];

    public static string FileName(FontWeight weight) => weight == FontWeight.Bold ? BoldFile : RegularFile;
}
