/*
 * Checks the marks that show aiming, by placing stickmen at known distances and angles round a
 * player who stands at the origin and faces +z. The constructor parks the rivals out of reach, and
 * a test then moves in the ones it needs. Arm gives a stickman a missile by hand, because an
 * unarmed one has no aim target. After a change of position or ammunition a frame must run before
 * the marks are read.
 */
using System.Numerics;
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Mathematics;
using Salvo.Engine.Rendering;
using Salvo.Engine.SceneGraph;
using Salvo.Game.Tests.flow;

namespace Salvo.Game.Tests.characters;

/// <summary>Who aims at whom is drawn: the player's cone, a lock round its target, a "!" over a rival aiming at the player.</summary>
public class AimMarkTests : LevelSceneTestBase
{
    /// <summary>
    /// Rivals wait at z = -10, behind the player and beyond the radius of 7, spread 4 units apart
    /// by spawn index: index 1 stands at x = -6. A rival that a test does not place therefore
    /// cannot be locked by accident.
    /// </summary>
    public AimMarkTests()
    {
        Player.Node.Position = Vector3.Zero;
        Player.Node.Rotation = Quaternion.Identity;
        foreach (var ai in Game.GetAllAIOnWorld())
        {
            ai.Node.Position = new Vector3(ai.GetSpawnIndex() * 4f - 10f, 0f, -10f);
            ai.Enabled = false;
        }
        Game.StartGame();
        Frames(1);
    }

    private PlayerComponent Player => Game.GetPlayerComponent();
    private AIComponent Ai(int i) => Game.GetAllAIOnWorld()[i];
    private StickmanMarkers Marks(StickmanComponent s) => s.Node.GetComponent<StickmanMarkers>()!;

    /// <summary>Hands <paramref name="stickman"/> one missile, collected and ready to fire.</summary>
    private void Arm(StickmanComponent stickman)
    {
        // The missile appears about 11 units from the origin, clear of a player standing there,
        // and gets 32 frames to grow in before it is handed over.
        var missile = Rt.Instantiate(Settings.missilePrefab, new Vector3(8f, 0.1f, 8f), Quaternion.Identity);
        missile.Initialize(Game.GetLevelComponent()!.floors[0]);
        Frames(32);
        // These four steps do by hand what a pickup does: the slot must know the missile, the
        // missile its holder and slot, and the holder's list must contain it. A free slot is a
        // precondition. The 20 frames afterwards let it settle and become ready to fire.
        var slot = stickman.GetAvailableSlot()!;
        slot.UpdateTargetObject(missile.Node);
        missile.Collect(stickman, slot);
        stickman.GetMissiles().Add(missile);
        Frames(20);
    }

    /// <summary>
    /// Puts the stickman on a circle round the origin, with degrees counted from +z towards +x: 3
    /// units at -20 degrees is about (-1.03, 0, 2.82).
    /// </summary>
    private void Place(StickmanComponent stickman, float distance, float degrees)
    {
        float r = degrees * Angles.Deg2Rad;
        stickman.Node.Position = new Vector3(MathF.Sin(r) * distance, 0f, MathF.Cos(r) * distance);
    }

    [Theory]
    [InlineData(4f, 0f, true)]
    [InlineData(6.5f, 50f, true)]
    [InlineData(4f, 65f, false)]  // outside the 120-degree cone
    [InlineData(8f, 0f, false)]   // beyond the radius of 7
    [InlineData(3f, 180f, false)] // behind
    public void The_rival_the_player_fires_at_next_carries_the_lock(float distance, float degrees, bool locked)
    {
        Place(Ai(0), distance, degrees);
        Ai(0).Node.Rotation = Angles.LookRotation(new Vector3(0f, 0f, 1f), Vector3.UnitY);
        Player.Enabled = false; // aiming, not firing: the missile stays in its slot
        Arm(Player);
        Frames(1);
        Assert.Equal(locked ? Ai(0) : null, Player.GetAimTarget());
        Assert.Equal(locked, Marks(Ai(0)).m_lock!.Enabled);
        Assert.False(Marks(Ai(1)).m_lock!.Enabled);
    }

    [Fact]
    public void Unarmed_the_player_locks_nobody_and_the_nearest_of_two_in_the_cone_is_locked()
    {
        Player.Enabled = false;
        // The nearer rival is deliberately the one further off the centre line, 20 degrees against
        // 10, so a choice by angle would lock the wrong one.
        Place(Ai(0), 5f, 10f);
        Place(Ai(1), 3f, -20f);
        Frames(1);
        Assert.Null(Player.GetAimTarget());
        Assert.False(Marks(Ai(0)).m_lock!.Enabled);
        Arm(Player);
        Frames(1);
        Assert.True(Marks(Ai(1)).m_lock!.Enabled);
        Assert.False(Marks(Ai(0)).m_lock!.Enabled);
    }

    [Fact]
    public void A_rival_facing_the_armed_player_within_its_radius_shows_a_warning_and_loses_it_turning_away()
    {
        Place(Ai(0), 4f, 0f);
        // The player stands at the origin, so the negated position is the direction towards it,
        // and the plain position used further down is the direction away.
        Ai(0).Node.Rotation = Angles.LookRotation(-Ai(0).Node.Position, Vector3.UnitY);
        var warning = Marks(Ai(0)).m_warning!;
        Frames(1);
        Assert.False(warning.Enabled);
        Arm(Ai(0));
        Frames(1);
        Assert.Same(Player, Ai(0).GetAimTarget());
        Assert.True(warning.Enabled);
        Ai(0).Node.Rotation = Angles.LookRotation(Ai(0).Node.Position, Vector3.UnitY);
        Frames(1);
        Assert.False(warning.Enabled);
    }

    [Fact]
    public void Only_the_players_disc_shows_the_firing_cone()
    {
        Assert.Equal(Settings.StickmanAngle * 0.5f, Marks(Player).m_disc!.SectorHalfAngle);
        Assert.Equal(0f, Marks(Ai(0)).m_disc!.SectorHalfAngle);
        // A rendered frame fills the ring list; exactly one ring in it may have a sector, whatever
        // else is drawn.
        Rt.RunFrame();
        var discs = Rt.Render.Rings.ToArray().Where(r => r.SectorHalfAngle > 0f).ToArray();
        var cone = Assert.Single(discs);
        // Along the player's facing, +z.
        Assert.True(Vector2.Distance(new Vector2(0f, 1f), cone.Forward) < 1e-3f, $"the cone points along {cone.Forward}");
    }

    [Fact]
    public void A_carried_missile_is_drawn_small_enough_to_count_and_whole_again_once_thrown()
    {
        Player.Enabled = false;
        Arm(Player);
        var missile = Player.GetMissiles()[0];
        var look = missile.Node.GetComponent<Renderer>()!;
        Frames(30);
        Assert.Equal(SlotComponent.CARRIED_SCALE, look.DrawScale, 2);
        // Drawn smaller than the slots are apart: a column reads ball by ball.
        Assert.True(SlotComponent.CARRIED_SCALE < Settings.PlayerSlotYInterval);
        Assert.Equal(Player.m_renderer!.Material.Color, look.Material.Color);
        // No frame runs between the throw and the check, so the full size must be restored within
        // the call itself.
        Player.ThrowAllMissiles();
        Assert.Equal(1f, look.DrawScale);
    }
}
