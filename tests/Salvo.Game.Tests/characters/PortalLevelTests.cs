/*
 * Boots the game on a stored level id and plays portal crossings through to their landing. The
 * constructor brings the level up, switches the rivals off and starts the game, so each test
 * begins with nothing moving but what it sets going itself. One test drops the player onto a
 * portal and follows its protection; the other wakes a single rival and waits for it to cross.
 * Both advance by Frames and poll IsJumping to find the jump.
 */
using System.Numerics;
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Devices;
using Salvo.Engine.Mathematics;
using Salvo.Engine.Rendering;
using Salvo.Engine.SceneGraph;
using Salvo.Game.Tests.flow;

namespace Salvo.Game.Tests.characters;

/// <summary>Portals on the fixture level with one: the player's second of protection after landing, and a rival crossing to the player.</summary>
public class PortalLevelTests : GameTestBase
{
    private readonly GameSettings settings;

    public PortalLevelTests()
    {
        settings = GameBoot.LoadContent(LevelSceneTestBase.ContentFolder);
        // The delay and the level id have to be in place before Boot, which starts the game from
        // them; the three frames after it bring the level up before its rivals are looked up.
        settings.BootstrapDelay = 0f;
        Rt.Preferences.SetInt(CommonTypes.LEVEL_ID_DATA_KEY, 1);
        GameBoot.Boot(Rt, settings);
        Frames(3);
        foreach (var ai in GameManager.Instance.GetAllAIOnWorld()) ai.Enabled = false;
        GameManager.Instance.StartGame();
    }

    [Fact]
    public void A_player_landing_from_a_portal_takes_no_damage_for_one_second_under_a_fading_bubble()
    {
        var player = GameManager.Instance.GetPlayerComponent();
        var bubble = player.Node.GetComponent<LandingBubble>()!.m_renderer;
        Assert.False(player.IsLandingProtected());
        player.Node.Position = new Vector3(0f, 0f, 9f); // portal A
        Frames(2);
        Assert.True(player.IsJumping());
        Assert.False(player.Damage(1)); // in the air
        // The loop ends at the landing or after 300 frames, five seconds, so a jump that never
        // ends fails the height check instead of hanging the test.
        int frames = 0;
        while (player.IsJumping() && frames++ < 300) Frames(1);
        Assert.Equal(3f, player.Node.Position.Y, 1);

        Frames(1);
        float early = bubble.Material.Color.A;
        Assert.True(bubble.Visible);
        Assert.False(player.Damage(1));
        Frames(45);
        Assert.True(bubble.Visible);
        Assert.True(bubble.Material.Color.A < early, "the bubble fades");
        Assert.False(player.Damage(1));
        Assert.Equal(settings.StickmanHealth, player.GetHealth());

        // 1 + 45 + 16 = 62 frames at 60 a second is 1.03 s, just past the protection; the check
        // before it, at 46 frames or 0.77 s, was still inside.
        Frames(16); // one second after the landing
        Assert.False(player.IsLandingProtected());
        Assert.False(bubble.Visible);
        Assert.True(player.Damage(1));
        Assert.Equal(settings.StickmanHealth - 1, player.GetHealth());
    }

    [Fact]
    public void A_rival_with_no_opponent_on_its_floor_and_nothing_to_collect_waits_then_takes_the_portal_to_the_player()
    {
        var game = GameManager.Instance;
        var player = game.GetPlayerComponent();
        player.Enabled = false;
        var rivals = game.GetAllAIOnWorld();
        rivals[0].health = 0;
        rivals[1].health = 0;
        var upstairs = rivals[2];
        upstairs.Enabled = true;
        // A held node in each slot leaves no room for a missile, so collecting cannot keep the
        // rival upstairs.
        foreach (var slot in upstairs.GetSlots()) slot.UpdateTargetObject(Rt.CreateNode("Held Ball"));
        Assert.Equal(3f, upstairs.Node.Position.Y, 1);

        // Holds the first frame seen in a jump, and -1 until then; times Dt it gives seconds, so
        // frame 300 is 5 s.
        int jumpedAt = -1;
        for (int frame = 0; frame < 20 * 60 && upstairs.GetPrey() is null; frame++)
        {
            Frames(1);
            if (jumpedAt < 0 && upstairs.IsJumping()) jumpedAt = frame;
        }

        Assert.True(jumpedAt >= 0, "it never took the portal");
        Assert.True(jumpedAt * Dt >= AIComponent.CROSSING_DELAY, $"it left after {jumpedAt * Dt:F1} s, without waiting for the player to come up");
        Assert.Same(player, upstairs.GetPrey());
        Assert.Equal(0f, upstairs.Node.Position.Y, 1);
        Frames(5 * 60);
        float range = upstairs.GetCurrentTargetingRadius(settings) * AIComponent.HUNT_RANGE;
        Assert.True(Vector3.Distance(upstairs.Node.Position, player.Node.Position) < range + 0.5f, "it closes in on the player downstairs");
        Assert.False(upstairs.IsLandingProtected()); // the landing's protection is the player's alone
    }
}
