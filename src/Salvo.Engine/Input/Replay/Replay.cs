/*
 * Turns a text recording into a header and a list of per-frame input records. Read checks the
 * file's kind and size, loads its lines and hands them to Parse, which can also be called directly
 * with lines already in memory. Parse expects a fixed order: header line, preferences line, frame
 * and idle lines, then an end line whose count must match. Parsing stops at the first bad line
 * with an exception naming the file and line, so a partly read recording is never returned.
 */
using System.Globalization;
using System.Numerics;
using Salvo.Engine.Devices;
using Salvo.Engine.Physics;

namespace Salvo.Engine.Input.Replay;

/// <summary>A recorded run read back: its header and every frame's input record.</summary>
public sealed class Replay
{
    /// <summary>
    /// The largest recording read: an hour of steering at 60 frames a second writes about 10 MB, so a far larger
    /// file was not written by the game, and reading it whole would only exhaust memory.
    /// </summary>
    public const long MaxFileBytes = 256L << 20;

    /// <summary>
    /// Private, so an instance exists only once Parse has accepted the whole recording, end line
    /// included.
    /// </summary>
    private Replay(ReplayHeader header, RecordedFrames frames)
    {
        Header = header;
        Frames = frames;
    }

    public ReplayHeader Header { get; }
    public IReadOnlyList<InputActions> Frames { get; }

    /// <summary>Reads a recording; a file that cannot be read, or a bad line, is a <see cref="ReplayException"/>.</summary>
    public static Replay Read(string path, ProgramName program)
    {
        string[] lines;
        try
        {
            // A FIFO or a device could block for ever, or never end.
            if (FileKind.Of(path) is FileType.Directory or FileType.Other) throw new ReplayException($"the recording '{path}' is not a regular file");
            // The length is taken before any content is loaded, so an oversized file is refused
            // without being read into memory.
            long length = new FileInfo(path).Length;
            if (length > MaxFileBytes) throw new ReplayException($"the recording '{path}' is {length} bytes, more than the {MaxFileBytes} a recording may be");
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // File system failures are rethrown as the replay's own exception type, so callers
            // need not catch the I/O ones separately.
            throw new ReplayException($"cannot read the recording '{path}': {e.Message}");
        }
        return Parse(lines, path, program);
    }

    /// <summary>Parses the lines of a recording of <paramref name="program"/>; <paramref name="file"/> names it in errors.</summary>
    public static Replay Parse(IReadOnlyList<string> lines, string file, ProgramName program)
    {
        var magic = ReplayHeader.Magic(program);
        if (lines.Count == 0) throw ReplayException.AtLine(file, 1, $"empty file; a recording starts with a '{magic}' line");
        var header = ParseHeader(lines[0], file, magic);
        if (lines.Count < 2 || !lines[1].StartsWith(ReplaySyntax.PreferencesLine + " ", StringComparison.Ordinal))
            throw ReplayException.AtLine(file, 2, $"expected '{ReplaySyntax.PreferencesLine} {{...}}', the stored data the run began with");
        // Everything after the word and its one space is kept as raw text; it is not parsed here,
        // so malformed preferences pass unnoticed at this point.
        header = header with { Preferences = lines[1][(ReplaySyntax.PreferencesLine.Length + 1)..] };

        var frames = new RecordedFrames();
        // Holds the record of the last frame line, from which the next line takes its pointer.
        // Idle lines leave it alone, since they keep the same pointer anyway.
        var previous = new InputActions();
        long? end = null;
        for (int i = 2; i < lines.Count; i++)
        {
            int number = i + 1;
            var line = lines[i];
            // Once the end line is seen, only empty lines may follow; before it, an empty line is
            // an error.
            if (end is not null)
            {
                if (line.Length == 0) continue;
                throw ReplayException.AtLine(file, number, "text after the end line");
            }
            if (line.Length == 0) throw ReplayException.AtLine(file, number, "empty line");
            if (line.StartsWith(ReplaySyntax.Idle + " ", StringComparison.Ordinal))
            {
                long count = Count(line, ReplaySyntax.Idle, file, number);
                // Checked while the count is still a long: it keeps the cast below from wrapping
                // and reports the line number, which the exception from RecordedFrames.Add would
                // lack.
                if (count > int.MaxValue - frames.Count) throw ReplayException.AtLine(file, number, "too many frames");
                // An idle stretch has no move and no buttons, but its pointer stays where the last
                // frame line put it.
                frames.Add(new InputActions { Pointer = previous.Pointer }, (int)count);
                continue;
            }
            if (line.StartsWith(ReplaySyntax.End + " ", StringComparison.Ordinal))
            {
                end = Count(line, ReplaySyntax.End, file, number, allowZero: true);
                // Frames are counted with idle stretches expanded: two frame lines and an idle
                // stretch of 10 need an end count of 12. Zero is valid for a recording without
                // frames.
                if (end != frames.Count) throw ReplayException.AtLine(file, number, $"the end line says {end} frames, the file has {frames.Count}");
                continue;
            }
            previous = ParseFrame(line, previous, file, number);
            if (frames.Count == int.MaxValue) throw ReplayException.AtLine(file, number, "too many frames");
            frames.Add(previous);
        }
        // Reported at the line after the last one, where the end line was expected.
        if (end is null) throw ReplayException.AtLine(file, lines.Count + 1, $"the recording stops without its '{ReplaySyntax.End} N' line (cut short?)");
        return new Replay(header, frames);
    }

    /// <summary>
    /// Reads the number after a word and one space; the caller has already matched that prefix.
    /// NumberStyles.None admits digits only, so signs, blanks and separators fail, as does a value
    /// too large for a long.
    /// </summary>
    private static long Count(string line, string word, string file, int number, bool allowZero = false)
    {
        var text = line.AsSpan(word.Length + 1);
        if (long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long count) && (count > 0 || allowZero)) return count;
        throw ReplayException.AtLine(file, number, $"'{word}' needs a {(allowZero ? "" : "positive ")}whole number of frames, not '{text}'");
    }

    private static ReplayHeader ParseHeader(string line, string file, string magic)
    {
        var words = line.Split(' ');
        if (words[0] != magic) throw ReplayException.AtLine(file, 1, $"not a recording: it does not start with '{magic}'");
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var word in words.Skip(1))
        {
            int eq = word.IndexOf('=');
            // Splits at the first '=', so "a=b=c" is name "a" with value "b=c". A word without
            // '=', an empty name, a repeated name and the empty word left by a double space are
            // all refused. Unknown names are accepted and then ignored.
            if (eq <= 0 || !fields.TryAdd(word[..eq], word[(eq + 1)..]))
                throw ReplayException.AtLine(file, 1, $"bad header field '{word}'");
        }
        // A field that is present but empty counts as missing.
        string Field(string name) => fields.TryGetValue(name, out var value) && value.Length > 0
            ? value : throw ReplayException.AtLine(file, 1, $"the header has no '{name}='");
        if (Field("format") != ReplayHeader.Format.ToString(CultureInfo.InvariantCulture))
            throw ReplayException.AtLine(file, 1, $"recording format {Field("format")} is not the format this version reads ({ReplayHeader.Format})");
        if (!ulong.TryParse(Field("seed"), NumberStyles.None, CultureInfo.InvariantCulture, out ulong seed))
            throw ReplayException.AtLine(file, 1, $"bad seed '{Field("seed")}'");
        // Written as !(dt > 0f) rather than dt <= 0f so that NaN would be refused too.
        if (!ReplaySyntax.TryParseFloat(Field("dt"), out float dt) || !(dt > 0f))
            throw ReplayException.AtLine(file, 1, $"bad fixed step '{Field("dt")}'");
        // The screen size is optional: without the field it stays zero, which no valid size can
        // equal because each side must be at least 1. "1280x720" becomes (1280, 720).
        var screen = System.Numerics.Vector2.Zero;
        if (fields.TryGetValue("screen", out var size))
        {
            var parts = size.Split('x');
            if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int width) ||
                !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int height) || width is < 1 or > 100_000 || height is < 1 or > 100_000)
                throw ReplayException.AtLine(file, 1, $"bad screen size '{size}' (WIDTHxHEIGHT in pixels)");
            screen = new System.Numerics.Vector2(width, height);
        }
        // The preferences are left empty here because they stand on the second line; Parse fills
        // them in.
        return new ReplayHeader(Field("version"), seed, Field("content"), dt, Field("scene"), "", screen);
    }

    private static InputActions ParseFrame(string line, in InputActions previous, string file, int number)
    {
        // Only the pointer carries over from the previous frame. Move and buttons start empty, so
        // a button held for several frames must be named on each of their lines.
        var frame = new InputActions { Pointer = previous.Pointer };
        bool move = false, pointer = false, hold = false;
        foreach (var word in line.Split(' '))
        {
            int eq = word.IndexOf('=');
            // "move=1,0" gives the name "move" and the value "1,0". A word without '=' becomes a
            // name with an empty value, so a bare "move" fails in Pair.
            var name = eq > 0 ? word[..eq] : word;
            var value = eq > 0 ? word.AsSpan(eq + 1) : ReadOnlySpan<char>.Empty;
            switch (name)
            {
                // The guard lets each field appear once per line; a repeated one falls through to
                // the default case and is reported as bad.
                case "move" when !move:
                    move = true;
                    frame.Move = Pair(value, word, file, number);
                    break;
                case "pointer" when !pointer:
                    pointer = true;
                    frame.Pointer = Pair(value, word, file, number);
                    break;
                case "hold" when !hold:
                    hold = true;
                    // Button names joined by '+' are combined into one set of flags, so naming a
                    // button twice changes nothing.
                    foreach (var range in value.Split('+'))
                    {
                        if (!ReplaySyntax.TryParseButton(value[range], out var button))
                            throw ReplayException.AtLine(file, number, $"unknown button '{value[range]}' in '{word}' (known: {ReplaySyntax.KnownButtons})");
                        frame.Buttons |= button;
                    }
                    break;
                default:
                    throw ReplayException.AtLine(file, number, $"bad frame field '{word}' (a frame line is 'move=X,Y pointer=X,Y hold=A+B', '{ReplaySyntax.Idle} N' or '{ReplaySyntax.End} N')");
            }
        }
        return frame;
    }

    private static Vector2 Pair(ReadOnlySpan<char> value, string word, string file, int number)
    {
        // Splits at the first comma, which must have something before it; a missing comma gives -1
        // and fails the same test.
        int comma = value.IndexOf(',');
        if (comma > 0 && ReplaySyntax.TryParseFloat(value[..comma], out float x) && ReplaySyntax.TryParseFloat(value[(comma + 1)..], out float y))
            return new Vector2(x, y);
        throw ReplayException.AtLine(file, number, $"bad field '{word}': expected two finite numbers 'X,Y'");
    }
}
