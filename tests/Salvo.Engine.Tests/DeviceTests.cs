/*
 * Checks preferences, log files, the choice of data folder, seeded random numbers, JSON records
 * and camera projection. xUnit builds a new instance of the class for each test case, so the
 * constructor gives each case an empty temporary folder and Dispose removes it; the cases that
 * write to disk keep their files there. Persistence is checked by opening a second object on the
 * same path or by reading the file's text, so a value held only in memory does not pass.
 */
using System.Numerics;
using Salvo.Engine;
using Salvo.Engine.Devices;
using Salvo.Engine.Rendering;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.Serialization;

namespace Salvo.Engine.Tests;

public sealed class DeviceTests : IDisposable
{
    /// <summary>
    /// A fresh GUID per instance keeps test cases, and test runs that overlap, out of one another's
    /// files.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "salvo-tests-" + Guid.NewGuid().ToString("N"));

    public DeviceTests() => Directory.CreateDirectory(folder);

    /// <summary>
    /// Recursive, because deleting a folder that still holds files throws without it. A test must
    /// close its files first, as Windows refuses to delete one that is held open without delete
    /// sharing.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string PrefsPath => Path.Combine(folder, "prefs.json");

    [Fact]
    public void Preferences_survive_a_restart_and_missing_keys_read_as_defaults()
    {
        var log = new Log(null);
        var first = Preferences.Open(PrefsPath, log);
        Assert.Equal("", first.GetString("player_data"));
        Assert.Equal(0, first.GetInt("level_data"));
        first.SetString("player_data", "{\"Currency\":250}");
        first.SetInt("level_data", 5);

        // Nothing was saved explicitly on the first store, so this open finds the values only if
        // each setter wrote them to disk.
        var second = Preferences.Open(PrefsPath, log);
        Assert.Equal("{\"Currency\":250}", second.GetString("player_data"));
        Assert.Equal(5, second.GetInt("level_data"));
        Assert.Equal("{\"player_data\":\"{\\\"Currency\\\":250}\",\"level_data\":5}", File.ReadAllText(PrefsPath));
        Assert.False(File.Exists(PrefsPath + ".tmp"));
    }

    /// <summary>
    /// The rows cover broken syntax, an empty file, valid JSON whose root is not an object, and
    /// escapes that name half a surrogate pair. That last kind fits the JSON grammar but stands for
    /// no valid Unicode text, whether it sits in a value, a key or a nested list.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("[1,2,3]")]
    [InlineData("")]
    [InlineData("\"text\"")]
    [InlineData("{\"level_data\":1,\"player_data\":\"\\ud800\"}")]
    [InlineData("{\"level_data\":1,\"\\udc00\":1}")]
    [InlineData("{\"level_data\":1,\"bindings\":{\"confirm\":[\"E\",\"\\ud83d\"]}}")]
    public void An_unreadable_file_is_kept_aside_reported_and_replaced_at_the_next_write(string content)
    {
        File.WriteAllText(PrefsPath, content);
        var lines = new List<string>();
        var log = new Log(null);
        log.LineWritten += (_, l) => lines.Add(l);

        var prefs = Preferences.Open(PrefsPath, log);
        // Several rows hold a readable level_data of 1, yet 0 is expected: one bad part rejects
        // the whole file, and nothing is salvaged key by key.
        Assert.Equal(0, prefs.GetInt("level_data"));
        var aside = Directory.GetFiles(folder, "prefs.json.unreadable-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        Assert.Contains(lines, l => l.Contains("could not be read") && l.Contains(aside[0]));

        // The first write after the rejection must leave a good file at the usual path, which the
        // reopened store proves.
        prefs.SetInt("level_data", 2);
        Assert.Equal(2, Preferences.Open(PrefsPath, log).GetInt("level_data"));
    }

    [Fact]
    public void A_value_of_the_wrong_type_reads_as_absent_and_is_kept()
    {
        // Three mismatches: text where an integer is asked for, a number where text is asked for,
        // and 1.5, which must read as 0 and not be rounded or cut to 1 or 2.
        File.WriteAllText(PrefsPath, "{\"level_data\":\"seven\",\"player_data\":12,\"sound_state_data\":1.5,\"extra\":[1]}");
        var prefs = Preferences.Open(PrefsPath, new Log(null));
        Assert.Equal(0, prefs.GetInt("level_data"));
        Assert.Equal("", prefs.GetString("player_data"));
        Assert.Equal(0, prefs.GetInt("sound_state_data"));
        prefs.SetInt("vibration_state_data", 1);
        // Setting one key rewrites the file, so an entry that nothing here reads has to be carried
        // over as it was.
        Assert.Contains("\"extra\":[1]", File.ReadAllText(PrefsPath));
        Assert.Equal(1, Preferences.Open(PrefsPath, new Log(null)).GetInt("vibration_state_data"));
    }

    [Fact]
    public void The_log_writes_plain_lines_to_its_file_and_keeps_the_previous_one()
    {
        var path = Path.Combine(folder, "salvo.log");
        // The block closes the first log before the second opens the same path, which is when the
        // old file moves to the ".1" name.
        using (var log = new Log(null))
        {
            log.OpenFile(path);
            log.Info("first run");
        }
        using (var log = new Log(null))
        {
            log.OpenFile(path);
            log.Info("Level Started. ID : 1");
            log.Error("oops");
        }
        Assert.Equal(new[] { "Level Started. ID : 1", "ERROR oops" }, File.ReadAllLines(path));
        Assert.Equal(new[] { "first run" }, File.ReadAllLines(path + ".1"));
    }

    [Fact]
    public void The_data_folder_comes_from_the_option_then_the_environment_then_the_platform()
    {
        // The lookup would answer /tmp/y for any variable, so getting /tmp/x shows that the option
        // wins. GetFullPath is applied to the expected value because on Windows it adds a drive.
        Assert.Equal(Path.GetFullPath("/tmp/x"), DataFolder.Resolve(TestProgram.Name, "/tmp/x", _ => "/tmp/y"));
        Assert.Equal(Path.GetFullPath("/tmp/y"), DataFolder.Resolve(TestProgram.Name, null, k => k == "SALVO_DATA_DIR" ? "/tmp/y" : null));
        if (OperatingSystem.IsLinux())
        {
            // The lookup is passed in as a function, so these cases never change the environment
            // of the test process. XDG_DATA_HOME is used directly as the base; with only HOME set,
            // .local/share is put in between.
            Assert.Equal("/xdg/salvo", DataFolder.Resolve(TestProgram.Name, null, k => k == "XDG_DATA_HOME" ? "/xdg" : null));
            Assert.Equal("/home/p/.local/share/salvo", DataFolder.Resolve(TestProgram.Name, null, k => k == "HOME" ? "/home/p" : null));
        }
    }

    [Fact]
    public void Random_repeats_for_a_seed_and_keeps_to_its_ranges()
    {
        var a = new SeededRandom(42);
        var b = new SeededRandom(42);
        for (int i = 0; i < 100; i++) Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
        var r = new SeededRandom(7);
        var ints = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            // The integer upper bound is exclusive: Range(-2, 3) gives -2, -1, 0, 1 or 2. Over
            // 2000 draws all five must turn up, which the set's count checks below.
            int n = r.Range(-2, 3);
            Assert.InRange(n, -2, 2);
            ints.Add(n);
            Assert.InRange(r.Range(1.5f, 2.5f), 1.5f, 2.5f);
        }
        Assert.Equal(5, ints.Count);
        // An empty range returns its lower bound and does not throw.
        Assert.Equal(4, r.Range(4, 4));
        Assert.Equal(3f, r.Range(3f, 3f));
    }

    internal sealed class Record
    {
        public int Currency;
        public string Name = "";
        /// <summary>
        /// A public property, here so that the serialisation test can show it is left out while the
        /// two fields are written.
        /// </summary>
        public int Computed => Currency * 2;
    }

    [Fact]
    public void Json_records_are_public_fields_by_name_and_compact()
    {
        Assert.Equal("{\"Currency\":250,\"Name\":\"x\"}", JsonRecord.Serialize(new Record { Currency = 250, Name = "x" }, TestRecords.Default));
        Assert.Equal(250, JsonRecord.Deserialize<Record>("{\"Currency\":250}", TestRecords.Default)!.Currency);
        // Empty text means no record and gives null, whereas malformed text throws; callers have
        // to handle the two differently.
        Assert.Null(JsonRecord.Deserialize<Record>("", TestRecords.Default));
        Assert.Throws<System.Text.Json.JsonException>(() => JsonRecord.Deserialize<Record>("{oops", TestRecords.Default));
    }

    [Fact]
    public void The_camera_projects_its_view_centre_to_the_viewport_centre()
    {
        using var rt = TestRuntime.Create();
        var camera = rt.CreateNode("camera").AddComponent<Camera>();
        camera.Node.Position = new Vector3(0f, 10f, -10f);
        camera.Node.LookAt(Vector3.Zero);
        // The camera looks straight at the origin, so the origin must land at (0.5, 0.5), the
        // middle of a viewport that runs from 0 to 1.
        var centre = camera.WorldToViewportPoint(Vector3.Zero);
        Assert.Equal(0.5f, centre.X, 4);
        Assert.Equal(0.5f, centre.Y, 4);
        Assert.True(camera.WorldToViewportPoint(new Vector3(1f, 0f, 0f)).X > 0.5f); // +x shows on the right
    }
}
