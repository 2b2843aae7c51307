/*
 * Turns the path of one content file into a JsonDocument that the caller must dispose, or into
 * null once a problem has been added under the file's label. Parse has ReadText settle kind, size
 * and decoding first, then parses the text, then searches the tree for undecodable strings and
 * duplicate keys, so each step relies on the one before.
 */
using System.Text;
using System.Text.Json;
using Salvo.Engine;
using Salvo.Engine.Devices;
using Salvo.Engine.Serialization;

namespace KESTREL;

/// <summary>
/// Reads one content file into a JSON document, or records why it cannot be: missing, not a regular file,
/// too large, unreadable, not UTF-8, not JSON, with a string that is not text, or with a key written twice.
/// </summary>
public static class ContentDocument
{

    /// <summary>
    /// Comments are skipped, but trailing commas stay an error, as does nesting deeper than the
    /// default 64 levels.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip };

    public static JsonDocument? Parse(ContentFiles files, string path, string file, ContentProblems problems)
    {
        var text = ReadText(files, path, file, problems);
        if (text is null) return null;
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, Options);
        }
        catch (JsonException e)
        {
            problems.Add(file, "$", $"not valid JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}): {JsonFields.Excerpt(e.Message.Split(" LineNumber")[0])}");
            return null;
        }
        if (JsonStrings.FirstUndecodable(document.RootElement) is { } at)
        {
            problems.Add(file, at, "a string escapes half of a UTF-16 surrogate pair, which is not text");
            document.Dispose();
            return null;
        }
        // The collector is shared with other files, so only growth counts: with 3 earlier
        // problems, one duplicate key makes 4 and the document is disposed.
        int before = problems.All.Count;
        DuplicateKeys.Report(document.RootElement, file, "$", problems);
        if (problems.All.Count == before) return document;
        document.Dispose();
        return null;
    }

    private static string? ReadText(ContentFiles files, string path, string file, ContentProblems problems)
    {
        try
        {
            switch (files.KindOf(path))
            {
                case FileType.Missing:
                    problems.Add(file, "$", "missing file");
                    return null;
                case FileType.Directory:
                case FileType.Other:
                    problems.Add(file, "$", "not a regular file");
                    return null;
            }
            long length = files.Length(path);
            if (length > ContentLimits.MaxFileBytes)
            {
                problems.Add(file, "$", $"larger than {ContentLimits.MaxFileBytes} bytes ({length})");
                return null;
            }
            return StrictJson.Decode(files.Read(path));
        }
        catch (DecoderFallbackException)
        {
            problems.Add(file, "$", "not valid UTF-8 text");
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // Reached when the file vanishes after the kind check. Both types derive from
            // IOException, so this clause must stay above the next.
            problems.Add(file, "$", "missing file");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add(file, "$", $"cannot be read: {e.Message}");
        }
        return null;
    }
}
