/*
 * Follows the player through a portal and through the second of protection after landing. The
 * constructor loads the settings, selects the level with a portal, registers the scenes and boots,
 * in that order, then disables the rivals and starts the game. The test reads both the result of
 * Damage and the bubble, since the two must end together.
 */
using System.Numerics;
using KESTREL;
using Salvo.Engine;
using Salvo.Game.Tests.flow;

namespace Salvo.Game.Tests.characters;

/// <summary>The second of protection after a portal landing, on the fixture level with a portal.</summary>
public class LandingProtectionTests : GameTestBase
{
    private readonly GameSettings settings;

    public LandingProtectionTests()
    {
        settings = ContentLoader.Load(LevelSceneTestBase.ContentFolder, StandardRegistry.Create(), SceneAuthoring.LevelScenes);
        settings.BootstrapDelay = 0f;
        // The level number must be in place before the boot scene runs.
        Rt.Preferences.SetInt(CommonTypes.LEVEL_ID_DATA_KEY, 1);
        SceneAuthoring.Register(Rt, settings);
        Rt.Scenes.LoadNow(SceneAuthoring.BootScene);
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
        // The flight is waited out frame by frame because protection is timed from the landing;
        // 300 frames is the limit if it never ends.
        int frames = 0;
        while (player.IsJumping() && frames++ < 300) Frames(1);
        Assert.Equal(3f, player.Node.Position.Y, 1);

        Frames(1);
        // Kept from the first frame after landing, to compare with the bubble 45 frames later.
        float early = bubble.Material.Color.A;
        Assert.True(bubble.Visible);
        Assert.False(player.Damage(1));
        Frames(45);
        Assert.True(bubble.Visible);
        Assert.True(bubble.Material.Color.A < early, "the bubble fades");
        Assert.False(player.Damage(1));
        Assert.Equal(settings.StickmanHealth, player.GetHealth());

        // 1 + 45 + 16 = 62 frames since the landing, just past the 60 of one second; the last
        // check before this was at 46.
        Frames(16); // one second after the landing
        Assert.False(player.IsLandingProtected());
        Assert.False(bubble.Visible);
        Assert.True(player.Damage(1));
        Assert.Equal(settings.StickmanHealth - 1, player.GetHealth());
    }
}
