/*
 * Runs the game against data folders and outputs in awkward states and checks its exit code, its
 * error lines and the files left behind. Run calls App.Run inside the test process and captures
 * its output, while StartGame launches a real child process for the test that has to kill one.
 * Each test works below its own temporary folder, which Dispose deletes. The full-disk test mounts
 * a tiny file system over DataDir and has to unmount it before that.
 */
using System.Diagnostics;
using Salvo.Engine;
using Salvo.Engine.Devices;
using Salvo.Engine.Tests;
using Salvo.Engine.Tweens;

namespace Salvo.Game.Tests.flow;

/// <summary>The executable on a data folder that another game uses, that a killed game left, or on a disk that fills.</summary>
[Collection(ChildGamesOneAtATime.Name)]
public sealed class DataFolderRunTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "salvo-folder-" + Guid.NewGuid().ToString("N"));

    public DataFolderRunTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The constructor creates just the parent folder, so a test that needs files, a lock or a
    /// mount here creates this one first.
    /// </summary>
    private string DataDir => Path.Combine(folder, "data");

    /// <summary>
    /// Empty lines are dropped from stderr, so Assert.Single on the result means exactly one line
    /// of error text.
    /// </summary>
    private static (int code, string stdout, string[] stderr) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = App.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    private static Process StartGame(params string[] args) => window.GameProcess.Start(args);

    /// <summary>Waits until the game in the data folder has started its first level, by its log.</summary>
    private void WaitForPlay(Process game)
    {
        var log = Path.Combine(DataDir, "salvo.log");
        // 300 tries with 50 ms between them make the 15 s named in the failure message. The log is
        // read before HasExited is checked, so a game that reached play and then ended still
        // counts as started.
        for (int i = 0; i < 300; i++)
        {
            if (File.Exists(log) && ReadShared(log).Contains("Level Started")) return;
            Assert.False(game.HasExited, "the game ended before it started playing");
            Thread.Sleep(50);
        }
        Assert.Fail("the game did not start playing within 15 s");
    }

    private static string ReadShared(string path)
    {
        // The game may still have the log open for writing. File.ReadAllText shares the file for
        // reading alone and would clash with that writer.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_second_game_on_a_folder_in_use_says_so_in_one_line_and_exits_1_leaving_the_first_games_data(bool headless)
    {
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(Path.Combine(DataDir, "prefs.json"), "{\"level_data\":7}");
        // The test itself plays the first game by holding the lock until the method ends, so the
        // run below meets a folder in use.
        using var held = DataFolderLock.Take(App.Name, DataDir);
        var args = new List<string> { "--frames", "10", "--data-dir", DataDir };
        if (headless) args.Insert(0, "--headless");

        var (code, _, stderr) = Run([.. args]);

        Assert.Equal(1, code);
        var line = Assert.Single(stderr);
        Assert.Contains("in use by another running game", line);
        Assert.Equal("{\"level_data\":7}", File.ReadAllText(Path.Combine(DataDir, "prefs.json")));
        // A missing log shows that the refused game stopped before it wrote one into the other
        // game's folder.
        Assert.False(File.Exists(Path.Combine(DataDir, "salvo.log")));
    }

    [Fact]
    public void Balance_runs_touch_no_data_folder_and_take_no_lock()
    {
        Directory.CreateDirectory(DataDir);
        using var held = DataFolderLock.Take(App.Name, DataDir);
        var (code, stdout, _) = Run("--headless", "--balance", "1", "--levels", "0-0", "--jobs", "1", "--content", LevelSceneTestBase.ContentFolder);
        Assert.Equal(0, code);
        Assert.StartsWith("{\"level\":0,", stdout);
    }

    [Fact]
    public void A_game_killed_outright_leaves_its_lock_to_the_next_start_and_a_probe_it_left_is_cleared()
    {
        // The huge frame count keeps the child from finishing by itself before it is killed.
        using (var game = StartGame("--headless", "--bot", "play", "--frames", "100000000", "--content", LevelSceneTestBase.ContentFolder, "--data-dir", DataDir))
        {
            WaitForPlay(game);
            // With the child alive, a second start must fail; this proves the lock was really held
            // before the kill.
            Assert.Equal(1, Run("--headless", "--frames", "5", "--data-dir", DataDir).code);
            game.Kill();
            // The next start must not race a process that is still ending and may still hold the
            // lock.
            Assert.True(game.WaitForExit(10_000));
        }
        // Made by hand with the game's own prefix and an arbitrary ending, as a killed game could
        // leave it. The verbose run must delete it and print its path.
        var probe = Path.Combine(DataDir, DataFolder.ProbePrefix(App.Name) + "5f1e");
        File.WriteAllBytes(probe, [0]);

        var (code, stdout, _) = Run("--headless", "--frames", "5", "--data-dir", DataDir, "--verbose");

        Assert.Equal(0, code);
        Assert.False(File.Exists(probe));
        Assert.Contains(probe, stdout);
    }

    [MountFact]
    public void A_full_disk_reports_the_failed_write_once_plays_on_and_exits_1_keeping_the_stored_file()
    {
        Directory.CreateDirectory(DataDir);
        // Room for the folder, prefs.json, the lock and the log, and not one file more: the store's next write fails.
        Assert.Equal(0, Command("mount", "-t", "tmpfs", "-o", "size=4m,nr_inodes=4", "tmpfs", DataDir));
        try
        {
            // Written after the mount, because mounting hides whatever the folder held before.
            File.WriteAllText(Path.Combine(DataDir, "prefs.json"), "{\"level_data\":\"abc\",\"sound_state_data\":1}");

            var (code, stdout, stderr) = Run("--headless", "--frames", "120", "--bot", "play", "--content", LevelSceneTestBase.ContentFolder, "--data-dir", DataDir);

            Assert.Equal(1, code);
            Assert.Contains("progress could not be stored", Assert.Single(stderr));
            Assert.Single(stdout.Split('\n'), l => l.Contains("Preferences could not be written"));
            Assert.Equal("{\"level_data\":\"abc\",\"sound_state_data\":1}", File.ReadAllText(Path.Combine(DataDir, "prefs.json")));
        }
        finally
        {
            // The lazy option detaches the mount even if a file on it is still open. It runs in
            // finally, since Dispose could not delete a folder that is still a mount point.
            Command("umount", "-l", DataDir);
        }
    }

    /// <summary>
    /// Arguments go through ArgumentList one by one, so no shell splits them and none need quoting.
    /// </summary>
    private static int Command(string name, params string[] args)
    {
        var start = new ProcessStartInfo(name) { RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>
    /// On Linux, /dev/full opens normally but fails each write with "No space left on device", so
    /// the fault appears while output is written. The report goes to an ordinary file, where 600
    /// frames show that the run was not cut short.
    /// </summary>
    [Theory]
    [InlineData("--audio-out", "cannot write the audio '/dev/full'")]
    [InlineData("--record", "cannot write the recording '/dev/full'")]
    public void An_output_on_a_full_disk_ends_the_run_with_one_line_and_exit_1(string option, string message)
    {
        var report = Path.Combine(folder, "report.json");
        var (code, _, stderr) = Run("--headless", "--frames", "600", "--bot", "play", "--data-dir", DataDir, option, "/dev/full", "--report", report);
        Assert.Equal(1, code);
        var line = Assert.Single(stderr);
        Assert.Contains(message, line);
        Assert.Contains("No space left on device", line);
        Assert.Contains("\"frames\":600", File.ReadAllText(report)); // the run itself ended cleanly
    }
}
