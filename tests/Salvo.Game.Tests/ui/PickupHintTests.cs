/*
 * Checks the texts and icons of the pick-ups and the hint that names a kind the first time it
 * comes into view. QuietFloors first removes the level's own pick-ups, so that only those set down
 * by Place can trigger a hint; it has to be called again after each reload, since the new level
 * brings its own floors.
 */
using System.Numerics;
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.Tweens;
using Salvo.Engine.UI;
using Salvo.Game.Tests.flow;

namespace Salvo.Game.Tests.ui;

public class PickupHintTests : LevelSceneTestBase
{
    /// <summary>
    /// Searched on each read, because a retry replaces the level's objects.
    /// </summary>
    private UIPickupHint Hint => Rt.FindObjectsOfType<UIPickupHint>()[0];

    /// <summary>The floors place no pick-ups of their own: the test places every one.</summary>
    private void QuietFloors()
    {
        foreach (var floor in Game.GetLevelComponent()!.floors)
        {
            // The limit goes to zero before the clearing, or the floor could fill up again.
            floor.m_maxSpawnUpgradeAmount = 0;
            // Goes through a copy, so the floor's collection may change while its pick-ups are
            // killed.
            foreach (var upgrade in floor.GetUpgrades().ToArray()) upgrade.Kill();
        }
        Frames(20);
    }

    private UpgradeComponent Place(EUpgradeType type, Vector3 position)
    {
        // A template does not tell its kind, so each is built until one has the wanted type; First
        // throws if there is none.
        var template = Settings.UpgradePrefabs.First(t => t.Build() is var u && u.GetUpgradeType() == type);
        var floor = Game.GetLevelComponent()!.floors[0];
        var upgrade = Rt.Instantiate(template, position, Quaternion.Identity);
        // Ties the pick-up to its floor and enters it in the floor's list by hand, as no spawn
        // does so here.
        upgrade.Initialize(floor);
        floor.upgrades.Add(upgrade);
        return upgrade;
    }

    [Theory]
    [InlineData(EUpgradeType.HEALTH, "Health: heals one hit", "Heart")]
    [InlineData(EUpgradeType.SHIELD, "Shield: blocks one hit", "Shield")]
    [InlineData(EUpgradeType.SNIPER, "Sniper: longer reach for 8 s", "Crosshair")]
    public void Each_kind_of_pick_up_is_named_by_its_hint_and_drawn_with_its_icon(EUpgradeType type, string hint, string icon)
    {
        Assert.Equal(hint, UIPickupHint.HintFor(type, Settings));
        var drawn = PieceTemplates.IconOf(type);
        Assert.Equal(icon, drawn?.Name);
        var template = Settings.UpgradePrefabs.First(t => t.Build() is var u && u.GetUpgradeType() == type);
        var images = new List<Image>();
        template.Build().Node.GetComponentsInChildren(images, includeInactive: true);
        // Exactly one image may be under the template, inactive ones included, and it must hold
        // the very same icon object.
        Assert.Same(drawn, Assert.Single(images).Icon);
    }

    [Fact]
    public void The_first_pick_up_of_a_kind_seen_in_a_run_is_named_once_even_on_the_next_level()
    {
        Game.StartGame();
        QuietFloors();
        var player = Game.GetPlayerComponent().Node.Position;
        // Out of view: not named yet.
        Place(EUpgradeType.SHIELD, player + new Vector3(0f, 0f, -40f));
        Frames(5);
        Assert.False(Hint.IsShown);
        Place(EUpgradeType.SHIELD, player + new Vector3(2f, 0f, 2f));
        Frames(2);
        Assert.True(Hint.IsShown);
        Assert.Equal("Shield: blocks one hit", Hint.m_text.Text);
        // The duration in frames at 60 a second, with 5 to spare.
        Frames((int)(UIPickupHint.SHOW_DURATION * 60f) + 5);
        Assert.False(Hint.IsShown);

        LevelService.RetryLevel(0);
        Frames(8);
        Game.StartGame();
        QuietFloors();
        // The reload made a new player, so the position is read again.
        player = Game.GetPlayerComponent().Node.Position;
        Place(EUpgradeType.SHIELD, player + new Vector3(2f, 0f, 2f));
        Frames(5);
        Assert.False(Hint.IsShown);
        // The shield stayed unnamed because its kind was seen before the retry; a kind not seen
        // yet still gets its hint, so the hint itself works on the reloaded level.
        Place(EUpgradeType.HEALTH, player + new Vector3(-2f, 0f, 2f));
        Frames(2);
        Assert.Equal("Health: heals one hit", Hint.m_text.Text);
    }
}
