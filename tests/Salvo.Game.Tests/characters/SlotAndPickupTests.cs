/*
 * Follows missiles and upgrades from the floor into a stickman's hands and out again, on a running
 * level scene. ReadyMissileAt grows a missile in away from the player, Touch moves it onto the
 * player so that a contact collects it, and the tests then read slots, missile state and parenting
 * after enough frames for the hop to end. Collecting needs a started game, so most tests call
 * StartGame before Touch. Others fill slots directly through UpdateTargetObject, which occupies a
 * slot without adding to the stickman's missile list.
 */
using System.Numerics;
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Mathematics;
using Salvo.Engine.Physics;
using Salvo.Engine.Rendering;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.UI;
using Salvo.Game.Tests.flow;

namespace Salvo.Game.Tests.characters;

public class SlotAndPickupTests : LevelSceneTestBase
{
    private PlayerComponent Player => Game.GetPlayerComponent();

    /// <summary>
    /// Returns a missile that can already be collected: it is tied to the first floor, then given
    /// 32 frames, a little over half a second, to grow in. Place it clear of the stickmen, or it
    /// may be touched before it is ready.
    /// </summary>
    private MissileComponent ReadyMissileAt(Vector3 at)
    {
        var missile = Rt.Instantiate(Settings.missilePrefab, at, Quaternion.Identity);
        missile.Initialize(Game.GetLevelComponent()!.floors[0]);
        Frames(32);
        return missile;
    }

    /// <summary>The player walks onto a missile (a contact in the next physics phase).</summary>
    private void Touch(MissileComponent missile)
    {
        missile.Node.Position = Player.Node.Position + new Vector3(0f, 0.3f, 0f);
        Frames(1);
    }

    [Fact]
    public void A_column_of_slots_and_thirteen_throw_points_are_made_at_initialisation()
    {
        Assert.Equal(Settings.PlayerMaxSlotCount, Player.GetSlots().Count);
        for (int k = 0; k < Player.GetSlots().Count; k++)
            Assert.Equal(k * Settings.PlayerSlotYInterval, Player.GetSlots()[k].Node.LocalPosition.Y, 4);
        var points = Player.GetMissileThrowSlots().Select(p => p.LocalPosition).ToArray();
        Assert.Equal(13, points.Length);
        // The first four points lie on a circle of radius 1 at quarter turns, the other nine on
        // radius 2 at eighth turns, where 1.4142 is 2 * sin 45°. Nine eighths go once round and
        // one further, so the last point equals the fifth.
        var expected = new[]
        {
            (1f, 0f), (0f, -1f), (-1f, 0f), (0f, 1f),
            (1.4142f, 1.4142f), (2f, 0f), (1.4142f, -1.4142f), (0f, -2f), (-1.4142f, -1.4142f), (-2f, 0f), (-1.4142f, 1.4142f), (0f, 2f), (1.4142f, 1.4142f),
        };
        for (int i = 0; i < 13; i++)
        {
            Assert.Equal(expected[i].Item1, points[i].X, 3);
            Assert.Equal(0.1f, points[i].Y, 4);
            Assert.Equal(expected[i].Item2, points[i].Z, 3);
        }
    }

    [Fact]
    public void Touching_a_ready_missile_collects_it_into_the_lowest_slot_and_it_takes_the_owners_colour()
    {
        Game.StartGame();
        var missile = ReadyMissileAt(new Vector3(5f, 0.1f, 5f));
        Touch(missile);
        // The slot is reserved in the frame of the contact, while the missile is still busy
        // hopping. Its ready state and its new parent are checked only after the 40 frames that
        // let the hop finish.
        Assert.Same(missile.Node, Player.GetSlots()[0].GetTargetObject());
        Assert.Equal(new[] { missile }, Player.GetMissiles());
        Assert.True(missile.IsBusy());
        Frames(40);
        Assert.Equal(EMissileState.READY_FOR_FIRE, missile.GetState());
        Assert.DoesNotContain(missile, missile.GetRelatedFloor()!.GetMissiles());
        Assert.Equal(Player.m_renderer!.Material.Color, missile.m_renderer.Material.Color);
        Assert.Same(Player.GetSlots()[0].m_root, missile.Node.Parent);
    }

    [Fact]
    public void Pick_ups_are_refused_while_standing_by_for_a_missile_growing_in_and_with_every_slot_full()
    {
        var early = ReadyMissileAt(new Vector3(5f, 0.1f, 5f));
        Touch(early);
        Assert.Empty(Player.GetMissiles()); // standing by

        Game.StartGame();
        // Spawned right on the player and given a single frame, so the contact happens while the
        // missile is still growing.
        var growing = Rt.Instantiate(Settings.missilePrefab, Player.Node.Position, Quaternion.Identity);
        growing.Initialize(Game.GetLevelComponent()!.floors[0]);
        Frames(1);
        Assert.Empty(Player.GetMissiles()); // still growing in

        // The same node fills all the slots and the missile list stays empty, so IsHasMaxAmmo has
        // to judge by the slots and not by the number of missiles.
        foreach (var slot in Player.GetSlots()) slot.UpdateTargetObject(early.Node);
        var late = ReadyMissileAt(new Vector3(-5f, 0.1f, 5f));
        Touch(late);
        Assert.Empty(Player.GetMissiles()); // every slot taken
        Assert.True(Player.IsHasMaxAmmo());
    }

    [Fact]
    public void A_missile_hopping_into_another_stickmans_slot_is_not_taken_from_it()
    {
        Game.StartGame();
        var ai = Game.GetAllAIOnWorld()[0];
        ai.Enabled = false; // stands still; its contacts still collect
        ai.Node.Position = new Vector3(6f, 0f, 6f);
        var missile = ReadyMissileAt(new Vector3(-6f, 0.1f, 6f));
        missile.Node.Position = ai.Node.Position + new Vector3(0f, 0.3f, 0f);
        Frames(1);
        Assert.Same(ai, missile.GetOwnerStickman());
        Assert.True(missile.IsBusy());

        // The player's own contact with it, reported directly: walking there would bump the AI as well.
        Player.OnTriggerEnter(missile.Node.GetComponentInChildren<Collider>()!);
        Assert.Empty(Player.GetMissiles());
        Assert.Same(ai, missile.GetOwnerStickman());
        // Ownership is settled by the first contact: the missile stays in the AI's list even
        // though its hop has not ended.
        Assert.Equal(new[] { missile }, ai.GetMissiles());
    }

    [Fact]
    public void Slot_visuals_trail_their_anchors_the_higher_ones_more_and_close_in()
    {
        Frames(30); // settled
        var slots = Player.GetSlots();
        Player.Node.Position += new Vector3(4f, 0f, 0f);
        Frames(1);
        float Gap(int k) => Vector3.Distance(slots[k].GetRoot().Position, slots[k].Node.Position);
        // The open ends of the range matter: a gap of 0 would mean the visual is glued to its
        // anchor, a gap of 4 that it has not followed at all.
        Assert.InRange(Gap(0), 0.01f, 3.99f);
        Assert.True(Gap(0) < Gap(1) && Gap(1) < Gap(2), $"gaps {Gap(0)} {Gap(1)} {Gap(2)}");
        Frames(300);
        for (int k = 0; k < slots.Count; k++) Assert.True(Gap(k) < 0.01f, $"slot {k} still {Gap(k)} away");
    }

    [Fact]
    public void A_slot_follows_by_its_place_in_the_column_and_one_taken_out_stays_put()
    {
        Frames(30); // settled
        var slots = Player.GetSlots();
        var removed = slots[0];
        var second = slots[1];
        // GetSlots hands out the player's live list, so removing an entry here changes which slots
        // are moved and at what speed.
        slots.RemoveAt(0);
        var left = removed.GetRoot().Position;
        var from = second.GetRoot().Position;
        Player.Node.Position += new Vector3(4f, 0f, 0f);
        // Read after the player has moved, because the visual heads for the anchor's new place;
        // from was read before, as the start of that step.
        var anchor = second.Node.Position;
        Frames(1);
        Assert.Equal(left, removed.GetRoot().Position);
        // Now the lowest in the column, the former second slot follows at the lowest slot's full speed.
        var lowest = Angles.Slerp(from, anchor, Settings.PlayerSlotFollowSpeed / 1f * Dt);
        var asSecond = Angles.Slerp(from, anchor, Settings.PlayerSlotFollowSpeed / 2f * Dt);
        // Makes sure the two predictions lie further apart than the tolerance of the next check,
        // which otherwise could not tell one follow speed from the other.
        Assert.True(Vector3.Distance(lowest, asSecond) > 0.05f);
        Assert.True(Vector3.Distance(lowest, second.GetRoot().Position) < 1e-3f, $"at {second.GetRoot().Position}, expected {lowest}");
        float Gap(SlotComponent slot) => Vector3.Distance(slot.GetRoot().Position, slot.Node.Position);
        Frames(300);
        Assert.Equal(left, removed.GetRoot().Position);
        Assert.True(Gap(second) < 0.01f);
        slots.Insert(0, removed);
        Frames(300);
        Assert.True(Gap(removed) < 0.01f, "a slot put back follows again");
    }

    [Fact]
    public void A_slot_whose_missile_was_destroyed_is_empty_again()
    {
        var missile = ReadyMissileAt(new Vector3(5f, 0.1f, 5f));
        var slot = Player.GetSlots()[0];
        slot.UpdateTargetObject(missile.Node);
        Assert.NotSame(slot, Player.GetAvailableSlot());
        Rt.Destroy(missile.Node);
        // A frame runs so that the destruction has gone through; nobody clears the slot, which has
        // to notice by itself that its target is gone.
        Frames(1);
        Assert.True(slot.IsEmpty());
        Assert.Same(slot, Player.GetAvailableSlot());
    }

    [Fact]
    public void Reordering_packs_the_missiles_into_the_lowest_slots_in_collection_order()
    {
        Game.StartGame();
        var a = ReadyMissileAt(new Vector3(5f, 0.1f, 5f));
        Touch(a);
        Frames(5);
        var b = ReadyMissileAt(new Vector3(-5f, 0.1f, 5f));
        Touch(b);
        Frames(40);
        // As after a fire: the first missile leaves, the second moves down.
        a.ResetSlot();
        // Slot and list entry both have to go before ReorderSlots, which packs by the missile
        // list: with the first missile still listed, it would take the lowest slot again.
        Player.GetMissiles().Remove(a);
        Player.ReorderSlots();
        Assert.Same(b.Node, Player.GetSlots()[0].GetTargetObject());
        Assert.Null(Player.GetSlots()[1].GetTargetObject());
        // The slot's target changes at once, but the missile becomes a child of the new slot only
        // after moving there.
        Frames(20);
        Assert.Same(Player.GetSlots()[0].m_root, b.Node.Parent);
    }

    [Fact]
    public void A_dying_stickman_throws_its_missiles_onto_points_over_the_surface()
    {
        Game.StartGame();
        var missile = ReadyMissileAt(new Vector3(5f, 0.1f, 5f));
        Touch(missile);
        Frames(40);
        var ai = Game.GetAllAIOnWorld()[0];
        var victim = Player;
        // Hits of 1, as many as there is health, so the last one kills; the missiles are let go
        // and unparented within that same call, before any frame runs.
        for (int i = 0; i < Settings.StickmanHealth; i++) victim.Damage(1);
        Assert.Empty(victim.GetMissiles());
        Assert.Null(missile.Node.Parent);
        Frames(40);
        Assert.Equal(EMissileState.READY_FOR_COLLECT, missile.GetState());
        // Height is flattened first, since throw points lie above the ground and only the place on
        // the surface is being tested.
        Assert.True(Rt.Navigation.SamplePosition(missile.Node.Position with { Y = 0f }, 0.5f, out _));
        Assert.Equal(Settings.MissileDefaultColor, missile.m_renderer.Material.Color);
        Assert.NotNull(ai);
    }

    [Fact]
    public void Off_the_surface_a_throw_point_falls_back_to_the_nearest_surface_point()
    {
        // Far out over the void every throw point misses the surface.
        Player.Node.Position = new Vector3(100f, 0f, 100f);
        var point = Player.GetRandomColorBallThrowSlot();
        Assert.NotNull(point);
        // The tight radius of 0.01 shows that the fallback is a point on the surface itself, not
        // one merely near it.
        Assert.True(Rt.Navigation.SamplePosition(point!.Position, 0.01f, out _));
    }

    [Theory]
    [InlineData(EUpgradeType.HEALTH)]
    [InlineData(EUpgradeType.SHIELD)]
    public void An_upgrade_is_taken_once(EUpgradeType type)
    {
        Game.StartGame();
        // Starting from 1 leaves room for the healing to show in full as 1 + UpgradeHealthAmount.
        Player.health = 1;
        // A template does not tell its type, so a throwaway component is built from each until one
        // matches.
        var template = Settings.UpgradePrefabs.First(t => t.Build() is var u && u.GetUpgradeType() == type);
        var upgrade = Rt.Instantiate(template, Player.Node.Position, Quaternion.Identity);
        upgrade.Initialize(Game.GetLevelComponent()!.floors[0]);
        Frames(2);
        // Being taken and being destroyed are separate steps: the upgrade counts as dead at once,
        // while its object lives on until the shrinking ends.
        Assert.True(upgrade.IsDeath());
        Frames(20); // it shrinks away, then goes
        Assert.False(EngineObject.IsAlive(upgrade));
        if (type == EUpgradeType.HEALTH) Assert.Equal(1 + Settings.UpgradeHealthAmount, Player.GetHealth());
        else Assert.True(Player.IsShield());
    }

    [Fact]
    public void A_collected_missile_shows_a_rising_plus_one_that_goes_after_a_second()
    {
        Game.StartGame();
        var missile = ReadyMissileAt(new Vector3(5f, 0.1f, 5f));
        Touch(missile);
        var slot = Player.m_floatingTextSlot!;
        var label = Assert.Single(slot.Children).GetComponent<Label>()!;
        Assert.Equal("+1", label.Text);
        Frames(30);
        Assert.True(label.Node.LocalPosition.Y > 0.3f);
        // With the frames before, this makes 66 since the touch, 1.1 s, just past the label's
        // second.
        Frames(35);
        Assert.False(EngineObject.IsAlive(label));
    }

    [Fact]
    public void Damage_eases_the_health_bar_to_the_new_ratio_and_its_gradient_colour()
    {
        Game.StartGame();
        Player.Damage(1);
        Frames(40);
        // The cast keeps the division from being done in whole numbers, which would give 0; a
        // health of 4, for instance, gives 3 / 4 = 0.75.
        float ratio = (float)(Settings.StickmanHealth - 1) / Settings.StickmanHealth;
        Assert.Equal(ratio, Player.m_healthFillImage!.FillAmount, 3);
        Assert.Equal(Settings.HealthGradient.Evaluate(ratio), Player.m_healthFillImage.Color);
    }
}
