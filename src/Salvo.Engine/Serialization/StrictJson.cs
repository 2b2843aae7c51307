using System.Text;
using System.Text.Json;

namespace Salvo.Engine.Serialization;

/// <summary>
/// The one strict reading of the files the game keeps and loads: UTF-8 with no invalid byte (a leading byte-order
/// mark, which some editors write, is passed over), and JSON with no trailing comma, no key written twice at any
/// depth and no string that escapes half of a UTF-16 pair.
/// </summary>
public static class StrictJson
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private static readonly byte[] ByteOrderMark = [0xEF, 0xBB, 0xBF];

    private static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = false, AllowDuplicateProperties = false };

    /// <summary>The text of UTF-8 bytes; an invalid byte fails with a <see cref="DecoderFallbackException"/>.</summary>
    public static string Decode(byte[] bytes)
    {
        int start = bytes.AsSpan().StartsWith(ByteOrderMark) ? ByteOrderMark.Length : 0;
        return Utf8.GetString(bytes, start, bytes.Length - start);
    }

    /// <summary>Parses <paramref name="text"/>; anything the reading above refuses fails with a <see cref="JsonException"/> that says where.</summary>
    public static JsonDocument Parse(string text)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, Options);
        }
        catch (InvalidOperationException e)
        {
            // Comparing keys decodes them, and a key holding half a surrogate pair does not decode.
            throw new JsonException($"a key is not text ({e.Message})", e);
        }
        if (JsonStrings.FirstUndecodable(document.RootElement) is { } at)
        {
            document.Dispose();
            throw new JsonException($"the string at {at} escapes half of a UTF-16 surrogate pair");
        }
        return document;
    }
}
