/*
 * Compares a running fixture level with the settings it was built from. The first test reads the
 * live scene against the level's theme and layout and changes nothing. The second alters a live
 * floor in place, while the third edits the settings and has to load the level again before they
 * count. Frames and Seconds drive the game forward, so each assertion sees only what happened in
 * the time run before it.
 */
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Devices;
using Salvo.Engine.Mathematics;
using Salvo.Engine.Rendering;
using Salvo.Engine.SceneGraph;
using Salvo.Game.Tests.ui;

namespace Salvo.Game.Tests.progress;

/// <summary>What a level shows of its theme and its new piece: light, tinted floors, edge props, a floor's own pick-ups and the level's hint.</summary>
public class LevelLookTests : InterfaceTestBase
{
    [Fact]
    public void The_theme_lights_the_scene_tints_the_floors_and_sets_props_along_their_edges()
    {
        var level = LevelService.GetCurrentLevel()!;
        var theme = level.Theme;
        Assert.Equal(theme.Light, Rt.Lighting);
        var floor = Game.GetLevelComponent()!.floors[0];
        var authored = level.Layout!.Floors[0].Color;
        var tint = theme.FloorTint;
        // The tint multiplies the authored colour channel by channel, so a red of 0.5 under a tint
        // of 0.8 shows as 0.4. Alpha is the authored one, untouched by the tint.
        Assert.Equal(new Color(authored.R * tint.R, authored.G * tint.G, authored.B * tint.B, authored.A), floor.m_root.GetComponent<Renderer>()!.Material.Color);
        var props = Game.GetLevelComponent()!.Node.Children.Where(n => n.Name == "Prop").ToList();
        Assert.NotNull(theme.EdgeProps);
        // The scale is the floor's full width and depth, so half of it reaches the edge. A prop
        // passes if either axis lies PROP_INSET short of that edge, within 0.01.
        var size = floor.m_root.LocalScale;
        Assert.True(props.Count >= 4, $"{props.Count} props");
        // Every prop stands on the floor's rim, inside its edge.
        Assert.All(props, p => Assert.True(
            MathF.Abs(MathF.Abs(p.Position.X) - (size.X / 2f - ThemeManager.PROP_INSET)) < 0.01f || MathF.Abs(MathF.Abs(p.Position.Z) - (size.Z / 2f - ThemeManager.PROP_INSET)) < 0.01f,
            $"a prop at {p.Position}"));
    }

    [Fact]
    public void A_floor_with_its_own_pick_ups_places_only_those()
    {
        var floor = Game.GetLevelComponent()!.floors[0];
        floor.m_upgradePrefabs = [Settings.UpgradePrefabs.Single(t => t.Name == "upgrade_shield")];
        floor.m_spawnUpgradeChance = 1;
        floor.m_maxSpawnUpgradeAmount = 20;
        // The loop runs over a copy, so it does not depend on what Destroy does to the floor's own
        // list, which is emptied afterwards.
        foreach (var m in floor.missiles.ToList()) Rt.Destroy(m.Node);
        floor.missiles.Clear();
        Frames(30);
        // Assert.All passes on an empty list, so this line is what proves that anything was
        // placed.
        Assert.NotEmpty(floor.upgrades);
        Assert.All(floor.upgrades, u => Assert.Equal(EUpgradeType.SHIELD, u.GetUpgradeType()));
    }

    [Fact]
    public void A_level_with_a_hint_shows_it_as_play_starts_and_for_a_few_seconds_only()
    {
        Settings.Levels[1].Hint = "Portals jump you to the floor they link to.";
        // The stored counter chooses the level, so it must be set before InitializeLevel reads it;
        // 1 is the second level, whose hint was just written.
        Rt.Preferences.SetInt(CommonTypes.LEVEL_ID_DATA_KEY, 1);
        LevelService.InitializeLevel();
        Frames(10);
        WaitForCover();
        var intro = Rt.FindObjectOfType<UILevelIntro>()!;
        Assert.False(intro.IsLevelHintShown);
        Game.StartGame();
        Seconds(0.5f);
        Assert.True(intro.IsLevelHintShown);
        Assert.Equal(Settings.Levels[1].Hint, intro.m_levelHintText!.Text);
        Assert.Equal(1f, intro.m_levelHintGroup!.Alpha);
        Seconds(UILevelIntro.LEVEL_HINT_DURATION);
        // Half a second had already run, so the full duration on top is surely past the end. The
        // flag drops first and the alpha is checked only after another half second, which leaves
        // time for a fade.
        Assert.False(intro.IsLevelHintShown);
        Seconds(0.5f);
        Assert.Equal(0f, intro.m_levelHintGroup.Alpha);
    }
}
