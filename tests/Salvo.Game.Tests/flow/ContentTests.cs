/*
 * Checks ContentLoader against a private copy of the fixture content, made afresh in the
 * constructor for each test case and deleted in Dispose. A test first damages the copy, mostly
 * through Edit, and then calls Problems, which loads the folder and returns the lines of the
 * ContentException it demands. Most cases are rows of two tables, Breakages and HugeNumbers, whose
 * change strings are parsed and applied by Each_problem_names_its_file_and_path. The remaining
 * tests cover the undamaged content, a faulty sound recipe, broken JSON, several faults at once
 * and a level file missing from the catalogue.
 */
using System.Text.Json.Nodes;
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Audio.Synthesis;

namespace Salvo.Game.Tests.flow;

/// <summary>Each case breaks a copy of the fixture content in one way and expects the problem named with its file and path.</summary>
public sealed class ContentTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so the random name gives
    /// every case its own folder and no edit leaks into another.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "salvo-content-" + Guid.NewGuid().ToString("N"));

    public ContentTests() => CopyDirectory(LevelSceneTestBase.ContentFolder, folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) CopyDirectory(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    /// <summary>
    /// Parses the file, lets the caller change the tree and writes it back. The file must still be
    /// valid JSON with an object at its root, so tests that want broken JSON write the text
    /// directly.
    /// </summary>
    private void Edit(string file, Action<JsonObject> change)
    {
        var path = Path.Combine(folder, file);
        var json = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        change(json);
        File.WriteAllText(path, json.ToJsonString());
    }

    /// <summary>
    /// Loads the folder anew on each call, so it sees the edits made up to then. A load that
    /// succeeds, or that throws another type of exception, fails the test here.
    /// </summary>
    private IReadOnlyList<string> Problems() =>
        Assert.Throws<ContentException>(() => ContentLoader.Load(folder, StandardRegistry.Create(), SceneAuthoring.LevelScenes)).Problems;

    [Fact]
    public void The_fixture_content_is_valid()
    {
        var settings = ContentLoader.Load(folder, StandardRegistry.Create(), SceneAuthoring.LevelScenes);
        // The sequences are compared in order, so this also fixes the order of the levels, not
        // just which ids exist.
        Assert.Equal(new[] { 0, 1, 2 }, settings.Levels.Select(l => l.Id));
        Assert.NotNull(settings.LoopNotification);
        Assert.Equal(3, settings.UpgradePrefabs.Length);
        // Every key the game plays has a few clips, each its own clip rendered from a recipe.
        var keys = new[] { "CLICK", "FIRE", "TAKE_MISSILE", "DAMAGE_STICKMAN", "DAMAGE_WALL", "TAKE_UPGRADE", "SHIELD_BREAK", "STUN", "JUMP", "WIN", "LOSE" };
        Assert.Equal(keys, settings.Sounds.Select(s => s.Tag));
        Assert.All(settings.Sounds, s => Assert.InRange(s.Clips.Length, 2, 3));
        Assert.All(settings.Sounds.SelectMany(s => s.Clips), c => Assert.True(c!.SampleCount > 0));
        // A clip used twice would count twice in the sum but once among the distinct ones, so
        // equal counts mean that no clip is repeated within a key or shared between keys.
        Assert.Equal(settings.Sounds.Sum(s => s.Clips.Length), settings.Sounds.SelectMany(s => s.Clips).Distinct().Count());
    }

    [Fact]
    public void A_recipe_that_cannot_render_fails_the_load_on_its_own_thread()
    {
        // The recipes render on helper threads; their fault must reach the caller, not end the process there.
        var registry = StandardRegistry.Create();
        // A NaN frequency is what makes the recipe impossible to render. The fault is in the
        // registry and not in a content file, so the test expects an ArgumentException instead of
        // problem lines.
        registry.SoundRecipes["pop_1"] = new SynthRecipe("pop_1", [new SynthNote { Frequency = float.NaN }]);
        // Assert.Throws wants exactly this type, so an AggregateException wrapped around the
        // helper thread's fault would fail the test.
        var error = Assert.Throws<ArgumentException>(() => ContentLoader.Load(folder, registry, SceneAuthoring.LevelScenes));
        Assert.Contains("'pop_1'", error.Message);
    }

    /// <summary>
    /// Each row holds the file to edit, the change and the start of the expected line. A change is
    /// "path=JSON value", with strings in their own quotes, or "-Name" to remove a top-level field.
    /// The expected line may name another file than the edited one: FloorPadding=20 in
    /// settings.json is reported at the floor of level_01 that becomes too small for it.
    /// </summary>
    public static TheoryData<string, string, string> Breakages => new()
    {
        { "levels/level_02.json", "AISpawnDatas[1].Prefab=\"ai_fats\"", "levels/level_02.json: $.AISpawnDatas[1].Prefab: unknown template \"ai_fats\"" },
        { "levels/level_02.json", "AISpawnDatas[1].Prefab=\"missile\"", "levels/level_02.json: $.AISpawnDatas[1].Prefab: template \"missile\" is not a AI template" },
        { "levels/level_01.json", "Theme=\"lava\"", "levels/level_01.json: $.Theme: unknown theme \"lava\"" },
        { "themes/dusk.json", "SkyBox=\"sky_mars\"", "themes/dusk.json: $.SkyBox: unknown material \"sky_mars\"" },
        { "settings.json", "StickmanMaterials=[\"stickman_red\",\"chrome\"]", "settings.json: $.StickmanMaterials[1]: unknown material \"chrome\"" },
        { "settings.json", "LoopNotification=\"weekly\"", "settings.json: $.LoopNotification: unknown notification \"weekly\"" },
        { "levels/level_03.json", "Id=5", "levels/level_03.json: $.Id: must be between 0 and 2" },
        { "levels/level_03.json", "Id=1", "levels/level_03.json: $.Id: 1 is already the id of levels/level_02.json" },
        { "settings.json", "AINames=[]", "settings.json: $.AINames: must not be empty" },
        { "settings.json", "StickmanMaterials=[]", "settings.json: $.StickmanMaterials: must not be empty" },
        { "settings.json", "StickmanHealth=0", "settings.json: $.StickmanHealth: must be above 0" },
        { "settings.json", "PlayerMaxSlotCount=0", "settings.json: $.PlayerMaxSlotCount: must be at least 1" },
        { "settings.json", "StickmanJumpDuration=0", "settings.json: $.StickmanJumpDuration: must not be 0" },
        { "settings.json", "BootstrapDelay=-1", "settings.json: $.BootstrapDelay: must be 0 or more seconds" },
        { "settings.json", "FloorPadding=20", "levels/level_01.json: $.Layout.Floors[0].Size: smaller than twice the FloorPadding" },
        { "settings.json", "-PlayerSpeed", "settings.json: $.PlayerSpeed: missing field" },
        { "settings.json", "Colour=1", "settings.json: $.Colour: unknown field" },
        { "settings.json", "PlayerSpeed=\"fast\"", "settings.json: $.PlayerSpeed: expected a number, found the string \"fast\"" },
        { "settings.json", "PlayerMaxSlotCount=2.5", "settings.json: $.PlayerMaxSlotCount: expected a whole number, found the number 2.5" },
        { "settings.json", "Levels=[\"level_01\",\"level_09\"]", "settings.json: $.Levels[1]: unknown level \"level_09\"" },
        { "levels/level_01.json", "PlayerPosition=[40,0,0]", "levels/level_01.json: $.PlayerPosition: not on the level's walkable surface" },
        { "levels/level_01.json", "SceneName=\"Arena\"", "levels/level_01.json: $.SceneName: not a level scene: \"Arena\" (levels load \"Level\")" },
        { "levels/level_01.json", "SceneName=\"Boot\"", "levels/level_01.json: $.SceneName: not a level scene: \"Boot\"" },
        { "levels/level_01.json", "PlayerPosition=[0,0]", "levels/level_01.json: $.PlayerPosition: expected [x, y, z] numbers, found an array" },
        { "settings.json", "Sounds[2].Clips=[\"pop_1\",\"bang\"]", "settings.json: $.Sounds[2].Clips[1]: unknown sound recipe \"bang\"" },
        { "settings.json", "Sounds[2].Clips=[\"pop_1\",3]", "settings.json: $.Sounds[2].Clips[1]: expected the name of a sound recipe, found the number 3" },
        { "settings.json", "Sounds[4].Tag=\"CLICK\"", "settings.json: $.Sounds[4].Tag: the key \"CLICK\" is already that of $.Sounds[0]" },
        { "settings.json", "Sounds[0].Tag=\"\"", "settings.json: $.Sounds[0].Tag: must not be empty" },
        { "settings.json", "Sounds[1].Volume=1.5", "settings.json: $.Sounds[1].Volume: must be at most 1, found 1.5" },
        { "settings.json", "Sounds[1].Volume=-0.1", "settings.json: $.Sounds[1].Volume: must be 0 or more, found -0.1" },
        { "settings.json", "Sounds[1].Pitch=0", "settings.json: $.Sounds[1].Pitch: must be at least 0.25, found 0" },
        { "settings.json", "Sounds[1].Pitch=\"high\"", "settings.json: $.Sounds[1].Pitch: expected a number, found the string \"high\"" },
        { "settings.json", "Sounds[3].IsLoop=1", "settings.json: $.Sounds[3].IsLoop: expected true or false, found the number 1" },
        { "settings.json", "Sounds[3].Echo=true", "settings.json: $.Sounds[3].Echo: unknown field" },
        { "settings.json", "Sounds[3].Clips=[\"thud_1\",\"thud_2\",\"thud_3\",\"thud_1\",\"thud_2\",\"thud_3\",\"thud_1\",\"thud_2\",\"thud_3\"]", "settings.json: $.Sounds[3].Clips: at most 8 items, found 9" },
    };

    /// <summary>
    /// Applies one change and looks for one line among the problems. Other lines may stand beside
    /// it, because a single change can upset several checks. It also serves as a helper for the
    /// test of huge numbers, which relies on the edit staying in the folder afterwards.
    /// </summary>
    [Theory]
    [MemberData(nameof(Breakages))]
    public void Each_problem_names_its_file_and_path(string file, string change, string expected)
    {
        Edit(file, json =>
        {
            if (change.StartsWith('-')) { json.Remove(change[1..]); return; }
            // The first equals sign splits the change, so a path cannot contain one but a value
            // can.
            int eq = change.IndexOf('=');
            var path = change[..eq];
            var value = JsonNode.Parse(change[(eq + 1)..]);
            // "A[1].B" addresses a field of an array item.
            var parts = path.Split('.');
            JsonNode target = json;
            // Walks to the parent of the field and stops before the last part. For
            // "AISpawnDatas[1].Prefab" the one step has its bracket at 12, so it takes the array
            // "AISpawnDatas" and its item 1, and "Prefab" is left to be set below. Missing steps
            // are not created; a wrong path throws.
            for (int i = 0; i < parts.Length - 1; i++)
            {
                var p = parts[i];
                int bracket = p.IndexOf('[');
                target = bracket < 0 ? target[p]! : target[p[..bracket]]![int.Parse(p[(bracket + 1)..^1])]!;
            }
            // Setting a name the object lacks adds it, which is how rows such as "Colour=1"
            // produce an unknown field. The last part is used whole as the name, so a change
            // cannot end in an array index.
            target.AsObject()[parts[^1]] = value;
        });
        var problems = Problems();
        Assert.Contains(problems, p => p.StartsWith(expected, StringComparison.Ordinal));
    }

    /// <summary>
    /// 1e308 fits a double but not a float, and 3000000000 is past the largest int of 2147483647,
    /// so these values must be judged before they are narrowed. The message has to quote the number
    /// as the file spells it. The last row has a string inside a vector, which must get the message
    /// about its type and not one about a bound.
    /// </summary>
    public static TheoryData<string, string, string, string> HugeNumbers => new()
    {
        // the file, the change, the one problem's path, and what it says: the value and the bound it passes
        { "settings.json", "PlayerSpeed=1e308", "$.PlayerSpeed", "must be at most 100 m/s, found 1e308" },
        { "settings.json", "PlayerSpeed=-1e308", "$.PlayerSpeed", "must be at least 0.5 m/s, found -1e308" },
        { "settings.json", "PlayerMaxSlotCount=1e308", "$.PlayerMaxSlotCount", "must be at most 100, found 1e308" },
        { "settings.json", "PlayerMaxSlotCount=3000000000", "$.PlayerMaxSlotCount", "must be at most 100, found 3000000000" },
        { "levels/level_01.json", "EndGameBonusCurrency=1e308", "$.EndGameBonusCurrency", "must be at most 1000000, found 1e308" },
        { "levels/level_01.json", "PlayerPosition=[1e308,0,0]", "$.PlayerPosition", "must lie within the arena (|x| and |z| at most 500, |y| at most 100), found [1e308,0,0]" },
        { "levels/level_01.json", "Layout.Floors[0].Size=[44,1,1e308]", "$.Layout.Floors[0].Size", "every side must be at most 400, found [44,1,1e308]" },
        { "levels/level_01.json", "Layout.Floors[0].Size=[44,\"thick\",44]", "$.Layout.Floors[0].Size", "expected [x, y, z] numbers, found an array" },
    };

    /// <summary>
    /// The first call edits the file and checks the wording; the second loads the same edited
    /// folder again and counts. Exactly one line may start with this file and path, so a value that
    /// is out of bounds must not be reported a second time at the same place.
    /// </summary>
    [Theory]
    [MemberData(nameof(HugeNumbers))]
    public void A_number_beyond_its_type_gets_one_problem_naming_the_value_and_the_bound_it_passes(string file, string change, string path, string expected)
    {
        Each_problem_names_its_file_and_path(file, change, $"{file}: {path}: {expected}");
        Assert.Single(Problems(), p => p.StartsWith($"{file}: {path}:", StringComparison.Ordinal));
    }

    [Fact]
    public void A_level_file_that_is_not_JSON_is_reported_once_and_not_also_as_a_missing_file()
    {
        // The object is cut off after a comma and never closed. The settings still list level_01,
        // so a loader that dropped the unreadable file would also report an unknown level there;
        // the test allows a single line with that name in the whole list.
        File.WriteAllText(Path.Combine(folder, "levels", "level_01.json"), "{ \"Id\": 0,");
        var problems = Problems();
        Assert.Single(problems, p => p.Contains("level_01"));
        Assert.StartsWith("levels/level_01.json: $: not valid JSON", problems.Single(p => p.Contains("level_01")));
    }

    [Fact]
    public void All_problems_are_reported_at_once()
    {
        // Two faults in the settings, one in a level and one in a theme file make the four that
        // the count below asks for. A loader that stopped at the first fault or the first bad file
        // would return fewer.
        Edit("settings.json", j => { j["StickmanHealth"] = 0; j["AINames"] = new JsonArray(); });
        Edit("levels/level_02.json", j => j["Extra"] = true);
        File.WriteAllText(Path.Combine(folder, "themes", "night.json"), "{ broken");
        var problems = Problems();
        Assert.True(problems.Count >= 4, string.Join("\n", problems));
        Assert.Contains(problems, p => p.StartsWith("themes/night.json: $: not valid JSON"));
        Assert.Contains(problems, p => p.StartsWith("levels/level_02.json: $.Extra: unknown field"));
    }

    [Fact]
    public void A_level_file_outside_the_catalogue_is_reported()
    {
        // The copy is valid JSON and keeps the Id of level_01, so other problems may come with it;
        // the test looks just for the line about the catalogue, which settings.json was not
        // changed to extend.
        File.Copy(Path.Combine(folder, "levels", "level_01.json"), Path.Combine(folder, "levels", "level_04.json"));
        Assert.Contains(Problems(), p => p.StartsWith("levels/level_04.json: $: not in the catalogue"));
    }
}
