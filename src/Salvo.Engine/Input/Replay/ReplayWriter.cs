using System.Globalization;
using Salvo.Engine.Devices;
using Salvo.Engine.SceneGraph;

namespace Salvo.Engine.Input.Replay;

/// <summary>
/// Records a run as text: a header line (format, game version, seed, content hash, fixed step, scene), the stored
/// data it began with, one line per frame with input, <c>idle N</c> for each run of frames without input,
/// and <c>end N</c> with the number of frames. Writing a frame allocates nothing.
/// </summary>
public sealed class ReplayWriter : IInputRecorder, IDisposable
{
    private readonly TextWriter writer;
    private readonly char[] line = new char[256];
    private InputActions previous;
    private long frames;
    private long idleRun;
    private bool finished;

    public ReplayWriter(TextWriter writer, ReplayHeader header, ProgramName program)
    {
        if (header.Scene.Length == 0 || header.Scene.Contains(' ')) throw new ArgumentException($"a recorded scene name needs to be one word, not '{header.Scene}'", nameof(header));
        this.writer = writer;
        writer.Write($"{ReplayHeader.Magic(program)} format={ReplayHeader.Format} version={header.GameVersion} seed={header.Seed.ToString(CultureInfo.InvariantCulture)} ");
        writer.Write($"content={header.ContentHash} dt={ReplaySyntax.Format(header.FixedDelta)} scene={header.Scene}");
        if (header.Screen.X >= 1f && header.Screen.Y >= 1f)
            writer.Write(string.Create(CultureInfo.InvariantCulture, $" screen={(int)header.Screen.X}x{(int)header.Screen.Y}"));
        writer.Write("\n");
        writer.Write($"{ReplaySyntax.PreferencesLine} {header.Preferences}\n");
    }

    public long Frames => frames;

    /// <summary>Why the recording could not be written (a full disk), or null; after a failure nothing more is written.</summary>
    public string? Failure { get; private set; }

    public void Record(in InputActions actions)
    {
        if (finished || Failure is not null) return;
        frames++;
        if (actions.IsIdleAfter(previous))
        {
            idleRun++;
            return;
        }
        try
        {
            FlushIdle();
            writer.Write(line, 0, FormatFrame(actions, previous, line));
        }
        catch (IOException e)
        {
            // A failing disk must not stop the game: the run ends and says so.
            Failure = e.Message;
        }
        previous = actions;
    }

    /// <summary>Writes a frame line with its newline into <paramref name="buffer"/>; returns the length.</summary>
    internal static int FormatFrame(in InputActions actions, in InputActions previous, Span<char> buffer)
    {
        int n = 0;
        void Field(string name, Span<char> b, ref int at)
        {
            if (at > 0) b[at++] = ' ';
            name.AsSpan().CopyTo(b[at..]);
            at += name.Length;
            b[at++] = '=';
        }
        if (!InputActions.SameBits(actions.Move, default))
        {
            Field("move", buffer, ref n);
            n += ReplaySyntax.FormatFloat(actions.Move.X, buffer[n..]);
            buffer[n++] = ',';
            n += ReplaySyntax.FormatFloat(actions.Move.Y, buffer[n..]);
        }
        if (!InputActions.SameBits(actions.Pointer, previous.Pointer))
        {
            Field("pointer", buffer, ref n);
            n += ReplaySyntax.FormatFloat(actions.Pointer.X, buffer[n..]);
            buffer[n++] = ',';
            n += ReplaySyntax.FormatFloat(actions.Pointer.Y, buffer[n..]);
        }
        if (actions.Buttons != ActionButtons.None)
        {
            Field("hold", buffer, ref n);
            n += ReplaySyntax.FormatButtons(actions.Buttons, buffer[n..]);
        }
        buffer[n++] = '\n';
        return n;
    }

    private void FlushIdle()
    {
        if (idleRun == 0) return;
        writer.Write(ReplaySyntax.Idle);
        writer.Write(' ');
        Span<char> digits = stackalloc char[20];
        idleRun.TryFormat(digits, out int written, provider: CultureInfo.InvariantCulture);
        writer.Write(digits[..written]);
        writer.Write('\n');
        idleRun = 0;
    }

    /// <summary>Writes the pending idle frames and the end line; later frames are not recorded.</summary>
    public void Finish()
    {
        if (finished) return;
        finished = true;
        if (Failure is not null) return;
        try
        {
            FlushIdle();
            writer.Write($"{ReplaySyntax.End} {frames.ToString(CultureInfo.InvariantCulture)}\n");
            writer.Flush();
        }
        catch (IOException e)
        {
            Failure = e.Message;
        }
    }

    public void Dispose()
    {
        Finish();
        try
        {
            writer.Dispose();
        }
        catch (IOException e)
        {
            Failure ??= e.Message;
        }
    }
}
