/*
 * Breaks one file or folder of a content copy per case, then checks what the loader or the whole
 * executable reports. Most tests damage the files on disk and compare the lines from
 * ContentCopy.Problems; failures that are hard to produce on disk come from FailingFiles, which is
 * passed to the loader in place of normal file access. Fonts have two outcomes: one that is
 * missing or of the wrong type is a content problem, while one with damaged tables still loads and
 * is replaced by the built-in face. Each test owns its copy, which Dispose deletes.
 */
using System.Runtime.InteropServices;
using System.Text;
using KESTREL;

namespace Salvo.Game.Tests.flow;

/// <summary>Files and folders that cannot be content end in a problem line naming them, never in an exception or a hang.</summary>
public sealed class ContentFileTests : IDisposable
{
    private readonly ContentCopy content = new();

    public void Dispose() => content.Dispose();

    /// <summary>
    /// Creates a named pipe and returns 0 on success. Opening such a pipe for reading normally
    /// blocks until a writer appears, which is the hang these tests watch for.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    private void ReplaceWithFifo(string file)
    {
        Assert.True(OperatingSystem.IsLinux(), "FIFOs are made with the Linux C library");
        File.Delete(content.PathOf(file));
        // 0x1B6 is octal 666: read and write for everyone, before the process's umask is applied.
        Assert.Equal(0, mkfifo(content.PathOf(file), 0x1B6));
    }

    /// <summary>Loads on a worker so that a loader which opens the FIFO fails the test instead of hanging the run.</summary>
    private static async Task<T> WithoutHanging<T>(Func<T> work)
    {
        var task = Task.Run(work);
        // If the delay finishes first, Assert.Same fails the test while the worker stays blocked
        // on a background thread, which does not keep the process alive.
        Assert.Same(task, await Task.WhenAny(task, Task.Delay(TimeSpan.FromSeconds(30))));
        // The task has finished by now; awaiting it hands over its result or rethrows its
        // exception, such as a failed assertion inside the work.
        return await task;
    }

    [Theory]
    [InlineData("settings.json")]
    [InlineData("levels/level_02.json")]
    [InlineData("themes/night.json")]
    [InlineData("fonts/DejaVuSans-Bold.ttf")]
    public async Task A_fifo_in_place_of_a_content_file_is_not_opened(string file)
    {
        ReplaceWithFifo(file);
        Assert.Contains($"{file}: $: not a regular file", await WithoutHanging(() => content.Problems()));
    }

    [Fact]
    public async Task A_fifo_in_place_of_a_level_ends_the_executable_with_exit_1_naming_the_file()
    {
        ReplaceWithFifo("levels/level_02.json");
        // This folder lies outside the content copy and Dispose does not remove it; the last
        // assertion requires that the failed run never created it.
        var data = Path.Combine(Path.GetTempPath(), "salvo-data-" + Guid.NewGuid().ToString("N"));
        var stderr = new StringWriter();
        int code = await WithoutHanging(() => App.Run(new[] { "--headless", "--frames", "300", "--content", content.Folder, "--data-dir", data }, new StringWriter(), stderr));
        Assert.Equal(1, code);
        Assert.Contains("levels/level_02.json: $: not a regular file", stderr.ToString());
        Assert.False(Directory.Exists(data));
    }

    [Theory]
    [InlineData("levels")]
    [InlineData("themes")]
    public void A_content_folder_replaced_by_a_file_is_reported(string folder)
    {
        // The folder has to go first, because a file cannot be written at a path that a directory
        // holds.
        Directory.Delete(content.PathOf(folder), recursive: true);
        File.WriteAllText(content.PathOf(folder), "{}");
        Assert.Contains($"{folder}/: $: not a folder", content.Problems());
    }

    [Theory]
    [InlineData("fonts/DejaVuSans.ttf", "deleted", "missing file")]
    [InlineData("fonts/DejaVuSans-Bold.ttf", "deleted", "missing file")]
    [InlineData("fonts/DejaVuSans.ttf", "a folder", "not a regular file")]
    [InlineData("fonts/DejaVuSans-Bold.ttf", "OpenType outlines", "not a TrueType font")]
    [InlineData("fonts/DejaVuSans.ttf", "empty", "not a TrueType font")]
    public void A_font_that_is_missing_or_not_a_TrueType_file_is_reported(string file, string breakage, string expected)
    {
        var path = content.PathOf(file);
        File.Delete(path);
        // The "deleted" case has no branch, since the deletion above is the whole breakage.
        switch (breakage)
        {
            case "a folder":
                Directory.CreateDirectory(path);
                break;
            case "OpenType outlines":
                // Twelve bytes starting with OTTO, the tag of OpenType fonts with CFF outlines, so
                // the type is refused from the signature even though a header is present.
                File.WriteAllBytes(path, [.. "OTTO"u8, 0x00, 0x0B, 0x00, 0x80, 0x00, 0x03, 0x00, 0x30]);
                break;
            case "empty":
                File.WriteAllBytes(path, []);
                break;
        }
        // Comparing the whole list also proves that the bad font causes no second problem.
        Assert.Equal([$"{file}: $: {expected}"], content.Problems());
    }

    [Theory]
    [InlineData("fonts/DejaVuSans.ttf", "cut to 12 bytes", "truncated: the table directory runs past the end")]
    [InlineData("fonts/DejaVuSans.ttf", "cut to 300000 bytes", "truncated: the 'glyf' table runs past the end")]
    [InlineData("fonts/DejaVuSans-Bold.ttf", "cut to 4096 bytes", "runs past the end")]
    [InlineData("fonts/DejaVuSans.ttf", "head magic", "the 'head' table is damaged")]
    [InlineData("fonts/DejaVuSans.ttf", "loca past glyf", "lies outside the 'glyf' table")]
    [InlineData("fonts/DejaVuSans-Bold.ttf", "glyphs overwritten", "glyph ")]
    public void A_font_whose_tables_do_not_read_passes_the_content_and_is_drawn_in_the_built_in_face(string file, string breakage, string expected)
    {
        var path = content.PathOf(file);
        var bytes = File.ReadAllBytes(path);
        // Finds a table's 16-byte record in the directory that follows the 12-byte header; the
        // table count is the big-endian number in bytes 4 and 5. It returns the position of the
        // record, not of the table: the table's offset is at record + 8 and its length at record +
        // 12.
        int Table(string tag)
        {
            for (int i = 0; i < (bytes[4] << 8 | bytes[5]); i++)
                if (Encoding.ASCII.GetString(bytes, 12 + 16 * i, 4) == tag) return 12 + 16 * i;
            throw new InvalidOperationException(tag);
        }
        // Font files store numbers big-endian, so the first byte is the highest.
        static int At(byte[] b, int i) => b[i] << 24 | b[i + 1] << 16 | b[i + 2] << 8 | b[i + 3];
        switch (breakage)
        {
            case var cut when cut.StartsWith("cut to "):
                // The length is the third word of the case name. Cutting to 12 bytes keeps the
                // header with its table count but none of the records it promises.
                bytes = bytes[..int.Parse(cut.Split(' ')[2])];
                break;
            case "head magic":
                // Byte 12 of the head table begins its fixed magic number; inverting one byte is
                // enough to make it wrong.
                bytes[At(bytes, Table("head") + 8) + 12] ^= 0xFF;
                break;
            case "loca past glyf":
                int loca = At(bytes, Table("loca") + 8);
                // Byte 51 is the low byte of the head table's index format: 1 means 4-byte glyph
                // offsets, 0 means 2-byte ones.
                bool longOffsets = bytes[At(bytes, Table("head") + 8) + 51] == 1;
                // Fills entry 5 with 0xFF, which is bytes 20 to 23 in the long format or 10 and 11
                // in the short one, so that glyph offset points past the glyf table.
                for (int i = 0; i < (longOffsets ? 4 : 2); i++) bytes[loca + (longOffsets ? 4 : 2) * 5 + i] = 0xFF;
                break;
            case "glyphs overwritten":
                var random = new Random(1);
                int glyf = At(bytes, Table("glyf") + 8), length = At(bytes, Table("glyf") + 12);
                // The fixed seed makes every run damage the same bytes. Writes stay inside the
                // glyf table, so the directory and the other tables remain readable.
                for (int i = 0; i < 4000; i++) bytes[glyf + random.Next(length)] = (byte)random.Next(256);
                break;
        }
        File.WriteAllBytes(path, bytes);

        ContentLoader.Load(content.Folder, StandardRegistry.Create(), SceneAuthoring.LevelScenes); // the content plays
        var damaged = ContentFonts.Damaged(content.Folder);
        Assert.NotNull(damaged);
        // Damaged returns null for readable fonts, otherwise a message that opens with the font's
        // relative path.
        Assert.StartsWith($"{file}: ", damaged);
        Assert.Contains(expected, damaged);

        var stdout = new StringWriter();
        // The data folder sits inside the content copy, so Dispose removes it as well.
        Assert.Equal(0, App.Run(["--headless", "--frames", "5", "--content", content.Folder, "--data-dir", content.PathOf("data")], stdout, new StringWriter()));
        // Assert.Single also fails if the notice is printed twice.
        Assert.Single(stdout.ToString().Split('\n'), l => l.Contains("text uses the built-in face") && l.Contains(file));
    }

    [Fact]
    public void The_shipped_faces_read_whole()
    {
        Assert.Null(ContentFonts.Damaged(content.Folder));
        Assert.Null(TrueTypeTables.Problem(File.ReadAllBytes(content.PathOf("fonts/DejaVuSans-Bold.ttf"))));
    }

    [Fact]
    public void Without_its_fonts_folder_the_content_names_each_missing_face()
    {
        Directory.Delete(content.PathOf("fonts"), recursive: true);
        // The order matters here: the regular face is reported before the bold one.
        Assert.Equal(["fonts/DejaVuSans.ttf: $: missing file", "fonts/DejaVuSans-Bold.ttf: $: missing file"], content.Problems());
    }

    /// <summary>The disk, with one folder that cannot be listed or one file that cannot be read, as an unreadable folder or file would be.</summary>
    private sealed class FailingFiles(string? unlistable = null, string? unreadable = null) : ContentFiles
    {
        public override string[] JsonFiles(string directory) =>
            Path.GetFileName(directory) == unlistable ? throw new UnauthorizedAccessException($"Access to the path '{directory}' is denied.") : base.JsonFiles(directory);

        /// <summary>
        /// A path cannot contain a NUL character, so when no unreadable name is given the fallback
        /// matches nothing and reads go to the disk. Only the end of the path is compared:
        /// DejaVuSans.ttf does not match DejaVuSans-Bold.ttf.
        /// </summary>
        public override byte[] Read(string path) =>
            path.EndsWith(unreadable ?? "\0", StringComparison.Ordinal) ? throw new IOException("Input/output error") : base.Read(path);
    }

    [Theory]
    [InlineData("levels")]
    [InlineData("themes")]
    public void A_folder_that_cannot_be_listed_is_reported(string folder)
    {
        var problems = content.Problems(new FailingFiles(unlistable: folder));
        // Only the beginning is compared, because the rest of the message holds the copy's random
        // folder path.
        Assert.Contains(problems, p => p.StartsWith($"{folder}/: $: cannot be listed: Access to the path", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("dusk.json", "themes/dusk.json")]
    [InlineData("DejaVuSans.ttf", "fonts/DejaVuSans.ttf")]
    public void A_file_that_cannot_be_read_is_reported(string name, string file)
    {
        var problems = content.Problems(new FailingFiles(unreadable: name));
        Assert.Contains($"{file}: $: cannot be read: Input/output error", problems);
    }

    /// <summary>
    /// The first value selects a branch of the switch in the test below and must match its label
    /// exactly; the second is the start of the expected problem line.
    /// </summary>
    public static TheoryData<string, string> BrokenText => new()
    {
        { "invalid UTF-8 in a string", "themes/dusk.json: $: not valid UTF-8 text" },
        { "invalid UTF-8 in a key", "themes/dusk.json: $: not valid UTF-8 text" },
        { "half a surrogate pair in a string", "themes/dusk.json: $.SkyBox: a string escapes half of a UTF-16 surrogate pair" },
        { "half a surrogate pair in a key", "themes/dusk.json: $.<key>: a string escapes half of a UTF-16 surrogate pair" },
        { "a key written twice", "themes/dusk.json: $.SkyBox: written more than once in one object" },
        { "a nested key written twice", "levels/level_01.json: $.Layout.Floors[0].Color: written more than once in one object" },
        { "a file over a megabyte", "settings.json: $: larger than 1048576 bytes" },
    };

    [Theory]
    [MemberData(nameof(BrokenText))]
    public void Text_that_is_not_one_clean_JSON_document_is_reported(string breakage, string expected)
    {
        switch (breakage)
        {
            case "invalid UTF-8 in a string":
                // The bytes 0xFF and 0xFE never occur in valid UTF-8.
                File.WriteAllBytes(content.PathOf("themes/dusk.json"), [.. "{ \"SkyBox\": \"sky_"u8, 0xFF, 0xFE, .. "dusk\" }"u8]);
                break;
            case "invalid UTF-8 in a key":
                // 0xC3 opens a two-byte sequence, but the quote that follows is not a continuation
                // byte.
                File.WriteAllBytes(content.PathOf("themes/dusk.json"), [.. "{ \"SkyBox\": \"sky_dusk\", \""u8, 0xC3, .. "\": 1 }"u8]);
                break;
            case "half a surrogate pair in a string":
                // The doubled backslash leaves the escape in the file for the JSON reader to
                // decode. It is a high surrogate followed by a plain d instead of its low half.
                content.Write("themes/dusk.json", "{ \"SkyBox\": \"sky_\\ud800dusk\" }");
                break;
            case "half a surrogate pair in a key":
                content.Write("themes/dusk.json", "{ \"SkyBox\": \"sky_dusk\", \"\\udc00\": 1 }");
                break;
            case "a key written twice":
                content.Write("themes/dusk.json", "{ \"SkyBox\": \"sky_dusk\", \"SkyBox\": \"sky_night\" }");
                break;
            case "a nested key written twice":
                // Relies on the exact spacing and colour in the fixture; if that text changes,
                // Replace does nothing and the test fails for want of a problem.
                content.Write("levels/level_01.json", content.Text("levels/level_01.json").Replace("\"Color\": \"#8BC37A\"", "\"Color\": \"#8BC37A\", \"Color\": \"#000000\""));
                break;
            case "a file over a megabyte":
                // Reopens the root object by trimming its closing brace and appends a field. The
                // padding alone is as long as the limit, so the file is over it whatever the other
                // settings take up.
                content.Write("settings.json", content.Text("settings.json").TrimEnd().TrimEnd('}') + ", \"Padding\": \"" + new string('x', ContentLimits.MaxFileBytes) + "\" }");
                break;
        }
        Assert.Contains(content.Problems(), p => p.StartsWith(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_that_begins_with_a_byte_order_mark_loads()
    {
        // EF BB BF is the UTF-8 byte order mark; one file of each JSON kind gets it.
        foreach (var file in new[] { "settings.json", "levels/level_01.json", "themes/dusk.json" })
            File.WriteAllBytes(content.PathOf(file), [0xEF, 0xBB, 0xBF, .. File.ReadAllBytes(content.PathOf(file))]);
        Assert.NotEmpty(content.Load().Levels);
    }

    [Fact]
    public void A_problem_line_quotes_at_most_80_characters_of_a_long_value()
    {
        // The two long texts in settings.json come to about 800,000 bytes, below the 1,048,576
        // limit, so the fields are checked instead of the file being refused for its size.
        var name = new string('n', 300_000);
        var value = new string('v', 500_000);
        content.Set("settings.json", "slotPrefab", $"\"{value}\"");
        content.Set("settings.json", name, "1");
        content.Set("levels/level_01.json", "Theme", $"\"{value}\"");
        var problems = content.Problems();
        var cut = new string('v', ContentLimits.QuoteLength) + "...";
        // One bad value can give two lines: slotPrefab is both too long and an unknown template,
        // and each line must shorten the quote.
        Assert.Contains($"settings.json: $.slotPrefab: longer than {ContentLimits.MaxTextLength} characters (500000): \"{cut}\"", problems);
        Assert.Contains($"settings.json: $.slotPrefab: unknown template \"{cut}\"", problems);
        Assert.Contains($"settings.json: $.{new string('n', ContentLimits.QuoteLength)}...: unknown field", problems);
        Assert.Contains($"levels/level_01.json: $.Theme: unknown theme \"{cut}\"", problems);
        Assert.All(problems, p => Assert.InRange(p.Length, 1, 300));
    }
}
