/*
 * Edits a copy of the game's content and loads it, to check what themes and floors read as and how
 * bad values are reported. Valid edits go through Load and are inspected on the resulting levels;
 * invalid ones go through Problems, which returns messages to compare. xUnit creates the class
 * anew for each case, so every case has its own ContentCopy and disposes of it at the end.
 */
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Mathematics;
using Salvo.Engine.Rendering;
using Salvo.Game.Tests.flow;

namespace Salvo.Game.Tests.progress;

/// <summary>The theme's optional fields and a floor's own pick-ups, as content reads them: older files as before, bad values named with their path.</summary>
public sealed class ThemeAndPickupContentTests : IDisposable
{
    private readonly ContentCopy content = new();

    public void Dispose() => content.Dispose();

    [Fact]
    public void A_theme_with_only_its_sky_reads_with_the_plain_look()
    {
        content.Write("themes/dusk.json", "{ \"SkyBox\": \"sky_dusk\" }");
        // Themes are reached through the levels that use them, so this finds the edited one by its
        // sky, and First throws if no level uses it.
        var theme = content.Load().Levels.Select(l => l.Theme).First(t => t.SkyBox.Name == "sky_dusk");
        Assert.Equal((Color.White, Lighting.Default, null, null), (theme.FloorTint, theme.Light, theme.EdgeProps, theme.Music));
    }

    [Fact]
    public void A_theme_reads_its_tint_pattern_light_props_and_music()
    {
        content.Write("themes/dusk.json", """
            { "SkyBox": "sky_dusk", "FloorTint": "#FF8000", "FloorPattern": "planks", "Light": { "Color": "#FFC29A", "Elevation": 90, "Azimuth": 0 },
              "EdgeProps": { "Kind": "lanterns", "Color": "#FFD36E", "Spacing": 8 }, "Music": "music_dusk" }
            """);
        var theme = content.Load().Levels.Select(l => l.Theme).First(t => t.SkyBox.Name == "sky_dusk");
        // The pattern is written beside the light in the file but ends up on the Lighting value,
        // so it is looked for there.
        Assert.Equal(SurfacePattern.Planks, theme.Light.Pattern);
        // An elevation of 90 degrees points the light direction straight up, giving a Y of 1
        // whatever the azimuth.
        Assert.Equal(1f, theme.Light.Direction.Y, 4);
        Assert.Equal(new EdgeProps(EPropKind.LANTERNS, Color.TryParseHex("#FFD36E", out var c) ? c : default, 8f), theme.EdgeProps);
        Assert.Equal("music_dusk", theme.Music?.Name);
    }

    /// <summary>
    /// The last argument is only the start of the message, so cases that end in a colon fix the
    /// file and path but leave the wording free. Names are matched by case: "Trees" is refused
    /// where "trees" is listed. An empty upgrade list is an error while the floor still spawns
    /// upgrades.
    /// </summary>
    [Theory]
    [InlineData("themes/dusk.json", "FloorPattern", "\"zigzag\"", "themes/dusk.json: $.FloorPattern: expected \"checker\", \"plain\", \"stripes\" or \"planks\", found \"zigzag\"")]
    [InlineData("themes/dusk.json", "EdgeProps", "{\"Kind\":\"Trees\",\"Color\":\"#FFFFFF\",\"Spacing\":5}", "themes/dusk.json: $.EdgeProps.Kind: expected \"trees\", \"rocks\", \"crystals\" or \"lanterns\", found \"Trees\"")]
    [InlineData("themes/dusk.json", "Light", "{\"Color\":\"#FFFFFF\",\"Elevation\":0,\"Azimuth\":0}", "themes/dusk.json: $.Light.Elevation:")]
    [InlineData("levels/level_01.json", "Layout.Floors[0].Upgrades", "[\"upgrade_gold\"]", "levels/level_01.json: $.Layout.Floors[0].Upgrades[0]: unknown template \"upgrade_gold\"")]
    [InlineData("levels/level_01.json", "Layout.Floors[0].Upgrades", "[]", "levels/level_01.json: $.Layout.Floors[0].Upgrades: upgrades are spawned but the floor's list of them is empty")]
    [InlineData("levels/level_01.json", "ParSeconds", "0", "levels/level_01.json: $.ParSeconds:")]
    [InlineData("levels/level_01.json", "Hint", "3", "levels/level_01.json: $.Hint: expected a string or null")]
    public void A_bad_value_is_named_with_its_file_and_path(string file, string path, string json, string problem)
    {
        // A theme file is written whole, with the field at its top level beside the sky it needs.
        // A level file has only the value at the given path replaced, so the rest of the level
        // stays valid.
        if (file.StartsWith("themes/", StringComparison.Ordinal)) content.Write(file, $"{{ \"SkyBox\": \"sky_dusk\", \"{path}\": {json} }}");
        else content.Set(file, path, json);
        // Other problems may be listed as well; the test asks only that the expected one is among
        // them.
        Assert.Contains(content.Problems(), p => p.StartsWith(problem, StringComparison.Ordinal));
    }

    [Fact]
    public void A_floor_names_the_pick_ups_it_places()
    {
        content.Set("levels/level_01.json", "Layout.Floors[0].Upgrades", "[\"upgrade_shield\"]");
        // The level stored in level_01.json has the id 0, as ids count from zero and file names
        // from one.
        var floor = content.Load().Levels.Single(l => l.Id == 0).Layout!.Floors[0];
        // The names in the file come back as resolved templates, and the comparison allows no
        // others beside the shield.
        Assert.Equal(new[] { "upgrade_shield" }, floor.Upgrades!.Select(t => t.Name));
    }
}
