/*
 * Places real FIFOs, links, folders and device paths where recordings and preferences are read,
 * and checks how they are classified and refused. Make builds the kind of file a case names, and
 * the test passes its path to the code under test. Code that opened such a path would tend to hang
 * the test run rather than fail an assertion.
 */
using Salvo.Engine.Devices;
using Salvo.Engine.Input.Replay;
using Salvo.Engine.Tests;

namespace Salvo.Engine.Raylib.Tests;

/// <summary>
/// Files .NET takes for plain ones, told apart by the kernel: a FIFO or a device where the game reads or writes is
/// refused or removed unopened, since opening it could block the game for ever.
/// </summary>
public sealed class KernelFileKindTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("salvo-kinds-").FullName;
    private readonly List<string> lines = new();
    private readonly Log log = new(null);

    public KernelFileKindTests() => log.LineWritten += (_, line) => lines.Add(line);

    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    private string PrefsPath => Path.Combine(folder, "prefs.json");

    [Theory]
    [InlineData("file", FileType.Regular)]
    [InlineData("folder", FileType.Directory)]
    [InlineData("missing", FileType.Missing)]
    [InlineData("fifo", FileType.Other)]
    [InlineData("/dev/null", FileType.Other)]
    public void The_kernel_tells_each_kind_of_file_apart(string kind, FileType expected) => Assert.Equal(expected, FileKind.Of(Make(kind)));

    [Fact]
    public void A_link_names_the_same_file_as_its_target_and_another_file_does_not()
    {
        var target = Make("file");
        var link = Path.Combine(folder, "link");
        File.CreateSymbolicLink(link, target);
        var other = Path.Combine(folder, "other");
        File.WriteAllText(other, "");
        Assert.True(FileKind.SameFile(link, target));
        Assert.False(FileKind.SameFile(other, target));
        // A missing path is simply not the same file; it must not raise an error.
        Assert.False(FileKind.SameFile(Path.Combine(folder, "missing"), target));
    }

    /// <summary>
    /// Opening a FIFO for reading waits until someone writes to it, and /dev/zero never reaches an
    /// end, so the check has to come before the first read.
    /// </summary>
    [Theory]
    [InlineData("fifo")]
    [InlineData("/dev/zero")]
    public void A_recording_that_is_not_a_regular_file_is_refused_without_reading_it(string kind)
    {
        var path = Make(kind);
        var error = Assert.Throws<ReplayException>(() => Replay.Read(path, TestProgram.Name));
        Assert.Equal($"the recording '{path}' is not a regular file", error.Message);
    }

    [Fact]
    public void A_fifo_in_place_of_the_store_is_refused_unopened()
    {
        Fifo.Create(PrefsPath);
        var refused = Assert.Throws<DataFolderException>(() => Preferences.Open(PrefsPath, log));
        // The exception carries the path and the reason apart from its message, so a caller can
        // use either alone.
        Assert.Equal(PrefsPath, refused.Path);
        Assert.Contains("is not a regular file", refused.Reason);
        Assert.Contains(PrefsPath, refused.Message);
        // The FIFO is still the only entry: it was neither moved aside nor replaced, and no
        // temporary file was left.
        Assert.Equal(new[] { "prefs.json" }, Directory.GetFileSystemEntries(folder).Select(Path.GetFileName));
    }

    [Fact]
    public void A_fifo_left_as_the_stores_temporary_file_is_removed_when_the_store_opens()
    {
        File.WriteAllText(PrefsPath, "{\"level_data\":6}");
        var temporary = PrefsPath + Preferences.TemporarySuffix;
        // A temporary file that is a FIFO would block the next write of the store, so it has to be
        // gone once Open returns.
        Fifo.Create(temporary);

        var prefs = Preferences.Open(PrefsPath, log);
        Assert.False(File.Exists(temporary));
        // The store itself was complete, so its value survives the removal of the temporary file.
        Assert.Equal(6, prefs.GetInt("level_data"));
        Assert.Contains(lines, l => l.Contains(temporary) && l.Contains("cut short"));
    }

    /// <summary>
    /// Returns a path of the wanted kind, named after it inside the test folder. Absolute paths
    /// such as /dev/null are passed through, and "missing" creates nothing, so its path does not
    /// exist.
    /// </summary>
    private string Make(string kind)
    {
        if (kind.StartsWith('/')) return kind;
        var path = Path.Combine(folder, kind);
        if (kind == "file") File.WriteAllText(path, "x");
        if (kind == "folder") Directory.CreateDirectory(path);
        if (kind == "fifo") Fifo.Create(path);
        return path;
    }
}
