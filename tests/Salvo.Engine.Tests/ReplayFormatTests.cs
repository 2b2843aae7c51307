/*
 * Round-trips recorded input through the text replay format and then plays it back in a runtime.
 * Write turns frames into text with a ReplayWriter and Parse reads that text back, so most tests
 * compare what went in with what came out. The failure tests start from a valid recording, damage
 * or cut its lines, and check the message together with the line number it names. The playback
 * tests hand a parsed replay to a runtime through ReplayInput, which has to be added before the
 * frame that should see it.
 */
using System.Numerics;
using Salvo.Engine;
using Salvo.Engine.Input;
using Salvo.Engine.Input.Replay;
using Salvo.Engine.Tweens;

namespace Salvo.Engine.Tests;

public class ReplayFormatTests
{
    /// <summary>
    /// The values are chosen to be hard to carry as text: the seed is the largest ulong, which
    /// neither a long nor a double can hold exactly, and 1/60 has no short decimal form, so a
    /// rounded dt would make the header comparison fail.
    /// </summary>
    private static readonly ReplayHeader Header = new("1.2.3", 18446744073709551615UL, "abc123", 1f / 60f, "Boot", """{"level_data":2}""");

    /// <summary>
    /// The writer is disposed before the text is read, because the closing 'end N' line can be
    /// written no earlier than that: Record cannot know which frame is the last. A StringWriter
    /// still gives its text after being disposed.
    /// </summary>
    private static string Write(IEnumerable<InputActions> frames)
    {
        var text = new StringWriter();
        using (var writer = new ReplayWriter(text, Header, TestProgram.Name))
            foreach (var frame in frames) writer.Record(frame);
        return text.ToString();
    }

    /// <summary>
    /// The text ends in a newline, so Split leaves an empty last piece. Dropping it matters, since
    /// the parser refuses an empty line.
    /// </summary>
    private static Replay Parse(string text) => Replay.Parse(text.Split('\n')[..^1], "run.rec", TestProgram.Name);

    [Fact]
    public void Frames_and_header_read_back_bit_for_bit_and_idle_frames_are_run_length_encoded()
    {
        var frames = new List<InputActions>
        {
            new(), new(), // idle from the start
            new() { Move = new Vector2(0.1f, 1f / 3f) },
            new() { Move = new Vector2(-0f, float.Epsilon), Pointer = new Vector2(640.25f, 359.9999f) },
            new() { Pointer = new Vector2(640.25f, 359.9999f) }, // pointer at rest: idle
            new() { Pointer = new Vector2(640.25f, 359.9999f) },
            new() { Pointer = new Vector2(640.25f, 359.9999f), Buttons = ActionButtons.Confirm | ActionButtons.PointerPrimary | ActionButtons.FocusLost },
            new() { Pointer = new Vector2(float.MaxValue, -1e-30f), Buttons = ActionButtons.Back | ActionButtons.Pause | ActionButtons.Fullscreen | ActionButtons.PointerSecondary },
            new() { Pointer = new Vector2(float.MaxValue, -1e-30f) },
        };
        var text = Write(frames);
        // Here the empty last piece stays in, so lines[^1] is empty, lines[^2] is the end line and
        // lines[^3] is the last frame line.
        var lines = text.Split('\n');
        Assert.StartsWith("salvo-replay format=1 version=1.2.3 seed=18446744073709551615 content=abc123 dt=", lines[0]);
        Assert.Equal("prefs {\"level_data\":2}", lines[1]);
        // Idle means no move, no buttons and the pointer where it was. The nine frames become:
        // idle 2 (frames 0-1), one line each for frames 2 and 3, idle 2 (frames 4-5), one line
        // each for 6 and 7, and idle 1 (frame 8), at indexes 2 to 8.
        Assert.Equal("idle 2", lines[2]);
        Assert.Equal("idle 2", lines[5]);
        Assert.Equal("idle 1", lines[^3]);
        Assert.Equal("end 9", lines[^2]);

        var replay = Parse(text);
        Assert.Equal(Header, replay.Header);
        Assert.Equal(frames.Count, replay.Frames.Count);
        for (int i = 0; i < frames.Count; i++) Assert.True(frames[i].SameAs(replay.Frames[i]), $"frame {i} differs");
        // Checked by bits because -0f == 0f holds for floats. Negative zero has just the sign bit
        // set, which read as an int is int.MinValue.
        Assert.Equal(int.MinValue, BitConverter.SingleToInt32Bits(replay.Frames[3].Move.X)); // negative zero survives
    }

    [Fact]
    public void A_frame_where_only_the_pointer_moved_is_recorded_and_played_back_where_it_went()
    {
        // Hovering moves the focus ring: a replay that lost the move would focus another button.
        var frames = new List<InputActions>
        {
            new() { Pointer = new Vector2(100f, 100f) },
            new() { Pointer = new Vector2(100f, 100f) },
            new() { Pointer = new Vector2(420.5f, 200f) },
            new() { Pointer = new Vector2(420.5f, 200f) },
        };
        var text = Write(frames);

        // Frame 2 has neither move nor buttons, so its pointer is the sole thing that keeps it out
        // of an idle run. Frame 3 must then repeat the new position, not the first one.
        Assert.Contains("pointer=420.5,200", text);
        var replay = Parse(text);
        Assert.Equal(frames.Count, replay.Frames.Count);
        for (int i = 0; i < frames.Count; i++) Assert.True(frames[i].SameAs(replay.Frames[i]), $"frame {i} differs");
    }

    /// <summary>
    /// The index counts from zero and the message from one, so index 3 is reported as run.rec:4.
    /// Messages are compared by their beginning, so a row may leave out the rest of the text.
    /// </summary>
    [Theory]
    [InlineData(0, "nonsense", "run.rec:1: not a recording")]
    [InlineData(0, "salvo-replay format=2 version=1 seed=1 content=x dt=0.5 scene=Boot", "run.rec:1: recording format 2")]
    [InlineData(0, "salvo-replay format=1 version=1 content=x dt=0.5 scene=Boot", "run.rec:1: the header has no 'seed='")]
    [InlineData(0, "salvo-replay format=1 version=1 seed=1 content=x dt=-1 scene=Boot", "run.rec:1: bad fixed step")]
    [InlineData(0, "salvo-replay format=1 version=1 seed=1 content=x dt=0.5", "run.rec:1: the header has no 'scene='")]
    [InlineData(0, "salvo-replay format=1 version=1 seed=1 content=x dt=0.5 scene=Boot screen=0x720", "run.rec:1: bad screen size '0x720'")]
    [InlineData(1, "{}", "run.rec:2: expected 'prefs")]
    [InlineData(3, "move=1", "run.rec:4: bad field 'move=1'")]
    [InlineData(3, "move=NaN,0", "run.rec:4: bad field")]
    [InlineData(3, "hold=confirm+jump", "run.rec:4: unknown button 'jump'")]
    [InlineData(3, "move=1,0 move=1,0", "run.rec:4: bad frame field 'move=1,0'")]
    [InlineData(3, "idle 0", "run.rec:4: 'idle' needs a positive whole number")]
    [InlineData(3, "", "run.rec:4: empty line")]
    [InlineData(4, "end 99", "run.rec:5: the end line says 99 frames, the file has 2")]
    [InlineData(5, "move=0,1", "run.rec:6: text after the end line")]
    public void A_bad_line_is_named_by_its_number(int index, string replacement, string message)
    {
        var lines = Write(new[] { new InputActions(), new InputActions { Move = Vector2.UnitY } }).Split('\n')[..^1].ToList();
        // lines: header, prefs, idle 1, move=0,1, end 2
        if (index < lines.Count) lines[index] = replacement;
        else lines.Add(replacement);
        var error = Assert.Throws<ReplayException>(() => Replay.Parse(lines, "run.rec", TestProgram.Name));
        Assert.StartsWith(message, error.Message);
    }

    [Fact]
    public void A_recording_cut_short_has_no_end_line()
    {
        var lines = Write(new[] { new InputActions { Move = Vector2.UnitX } }).Split('\n')[..^2];
        var error = Assert.Throws<ReplayException>(() => Replay.Parse(lines, "run.rec", TestProgram.Name));
        Assert.StartsWith("run.rec:4: the recording stops without its 'end N' line", error.Message);
    }

    [Fact]
    public void An_idle_run_of_two_billion_frames_costs_one_entry()
    {
        var lines = Write(new[] { new InputActions { Move = Vector2.UnitX } }).Split('\n')[..^2].ToList();
        lines.Add("idle 2000000000");
        lines.Add("end 2000000001");
        var replay = Replay.Parse(lines, "run.rec", TestProgram.Name);
        // One move frame plus the idle run gives 2,000,000,001 frames, still below int.MaxValue
        // (2,147,483,647), so the last index is 2,000,000,000.
        Assert.Equal(2_000_000_001, replay.Frames.Count);
        Assert.Equal(Vector2.UnitX, replay.Frames[0].Move);
        Assert.Equal(Vector2.Zero, replay.Frames[1].Move);
        Assert.Equal(Vector2.Zero, replay.Frames[2_000_000_000].Move);

        lines[^1] = "idle 147483646"; // int.MaxValue frames in all
        lines.Add("move=1,0");
        Assert.StartsWith("run.rec:6: too many frames", Assert.Throws<ReplayException>(() => Replay.Parse(lines, "run.rec", TestProgram.Name)).Message);
    }

    // A FIFO and a device are told apart by the kernel: their rows are in the backend's tests.
    [Theory]
    [InlineData("folder")]
    public void A_recording_that_is_not_a_regular_file_is_refused_without_reading_it(string kind)
    {
        var folder = Directory.CreateTempSubdirectory("salvo-replay-").FullName;
        try
        {
            // A kind that starts with a slash is taken as an absolute path; other kinds name an
            // entry inside the temporary folder.
            var path = kind.StartsWith('/') ? kind : Path.Combine(folder, kind);
            if (kind == "folder") Directory.CreateDirectory(path);
            var error = Assert.Throws<ReplayException>(() => Replay.Read(path, TestProgram.Name));
            Assert.Equal($"the recording '{path}' is not a regular file", error.Message);
        }
        finally
        {
            // Recursive because the folder may hold the directory made above, and in the finally
            // block so that a failed assertion leaves nothing on disk.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_screen_it_was_recorded_on_is_kept_and_a_smaller_screen_gets_its_pointer_scaled()
    {
        var header = Header with { Screen = new Vector2(1280f, 720f) };
        var text = new StringWriter();
        using (var writer = new ReplayWriter(text, header, TestProgram.Name)) writer.Record(new InputActions { Pointer = new Vector2(1000f, 600f), Buttons = ActionButtons.PointerPrimary });
        Assert.Contains(" screen=1280x720\n", text.ToString());
        var replay = Parse(text.ToString());
        Assert.Equal(header, replay.Header);

        using var rt = TestRuntime.Create();
        rt.ScreenSize = new Vector2(640f, 360f);
        rt.AddInputSource(new ReplayInput(replay));
        rt.RunFrame(TestRuntime.Dt);
        // The runtime's screen is half the recorded one on both axes (640/1280 and 360/720), so
        // the pointer goes from (1000, 600) to (500, 300).
        Assert.Equal(new Vector2(500f, 300f), rt.Actions.Pointer);
    }

    [Fact]
    public void Played_back_the_recorded_records_replace_what_the_devices_gave()
    {
        var recorded = new[] { new InputActions { Move = new Vector2(0.25f, -0.5f) }, new InputActions { Buttons = ActionButtons.Confirm } };
        using var rt = TestRuntime.Create();
        var input = new ReplayInput(Parse(Write(recorded)));
        rt.AddInputSource(input);
        rt.RunFrame(TestRuntime.Dt);
        Assert.Equal(new Vector2(0.25f, -0.5f), rt.Actions.Move);
        // Each runtime frame takes one recorded frame. Confirm is up in the first and down in the
        // second, which makes it a fresh press here, and Finished is already true once the last
        // record is used.
        rt.RunFrame(TestRuntime.Dt);
        Assert.True(rt.Actions.WasPressed(ActionButtons.Confirm));
        Assert.True(input.Finished);
    }
}
