/*
 * Boots the real game content at a chosen level and screen size, then places the player and rivals
 * by hand and checks where they land in the camera's viewport. Boot brings the game to a running
 * state with the rivals' own behaviour switched off, so positions set by a test stay put.
 * AssertInView and PlayerPixels turn world positions into viewport shares and pixels. Game and
 * Camera look up singletons, so they are meant for use after Boot.
 */
using System.Numerics;
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Devices;
using Salvo.Engine.Mathematics;
using Salvo.Engine.Rendering;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.UI;
using Salvo.Game.Tests.flow;

namespace Salvo.Game.Tests.input;

/// <summary>The level's camera in play: close on the player, rivals in reach in view, portal landings seen at once.</summary>
public class CameraFocusTests : GameTestBase
{
    /// <summary>The bottom of the interface's top card, as a share of the screen's height.</summary>
    private const float TopCard = (InterfaceStyle.Margin + InterfaceAuthoring.LevelPillHeight) / InterfaceService.ReferenceHeight;

    private GameManager Game => GameManager.Instance;
    private Camera Camera => CameraManager.Instance.GetCamera()!;

    /// <summary>
    /// Screen size and level id are set before booting so that the game starts with them. The first
    /// three frames let the level appear, since the rivals must exist before they can be disabled.
    /// The last sixty give the camera a second to settle.
    /// </summary>
    private void Boot(int level, int width, int height)
    {
        var settings = GameBoot.LoadContent(LevelSceneTestBase.ContentFolder);
        settings.BootstrapDelay = 0f;
        Rt.ScreenSize = new Vector2(width, height);
        Rt.Preferences.SetInt(CommonTypes.LEVEL_ID_DATA_KEY, level);
        GameBoot.Boot(Rt, settings);
        Frames(3);
        foreach (var ai in Game.GetAllAIOnWorld()) ai.Enabled = false;
        Game.StartGame();
        Frames(60);
    }

    private void AssertInView(Vector3 feet, string what)
    {
        // Feet and head are both tested, so a body cut off at either end fails. Viewport Y grows
        // upwards, hence the card's share comes off the top of the range.
        foreach (var p in new[] { Camera.WorldToViewportPoint(feet), Camera.WorldToViewportPoint(feet + new Vector3(0f, StickmanTemplates.BodyHeight, 0f)) })
        {
            Assert.True(p.Z > 0f, $"{what} is behind the camera");
            Assert.InRange(p.X, 0f, 1f);
            Assert.InRange(p.Y, 0f, 1f - TopCard);
        }
    }

    /// <summary>
    /// The body's share of the viewport height times the screen height: a share of 0.1 on a 720
    /// pixel screen gives 72 pixels.
    /// </summary>
    private float PlayerPixels(int height)
    {
        var feet = Game.GetPlayerComponent().Node.Position;
        return (Camera.WorldToViewportPoint(feet + new Vector3(0f, StickmanTemplates.BodyHeight, 0f)).Y - Camera.WorldToViewportPoint(feet).Y) * height;
    }

    [Theory]
    [InlineData(1280, 720, 0f)]
    [InlineData(1280, 720, 90f)]
    [InlineData(1280, 720, 180f)]
    [InlineData(1280, 720, 225f)]
    [InlineData(800, 600, 0f)]
    [InlineData(800, 600, 135f)]
    [InlineData(800, 600, 270f)]
    public void A_rival_within_the_targeting_radius_is_in_view_below_the_top_card_and_the_player_reads_large(int width, int height, float degrees)
    {
        Boot(0, width, height);
        var player = Game.GetPlayerComponent();
        player.Node.Position = new Vector3(0f, 0f, -1f);
        var rival = Game.GetAllAIOnWorld()[0];
        float radius = player.GetCurrentTargetingRadius(BootstrapManager.Instance.GetGameSettings());
        float r = degrees * Angles.Deg2Rad;
        // Zero degrees puts the rival along +Z and 90 along +X, at 0.1 inside the radius, so it is
        // close to the farthest that still counts as in reach.
        rival.Node.Position = player.Node.Position + new Vector3(MathF.Sin(r), 0f, MathF.Cos(r)) * (radius - 0.1f);
        Frames(1);
        AssertInView(rival.Node.Position, "the rival");
        AssertInView(player.Node.Position, "the player");
        // The minimum scales with the screen: 48 pixels at a height of 720, 40 at 600.
        Assert.True(PlayerPixels(height) >= 48f * height / 720f, $"the player is {PlayerPixels(height)} px tall");
    }

    [Fact]
    public void Alone_the_view_leans_a_little_towards_the_nearest_rival()
    {
        Boot(0, 1280, 720);
        var player = Game.GetPlayerComponent();
        player.Node.Position = new Vector3(0f, 0f, -5f);
        var rivals = Game.GetAllAIOnWorld();
        // Seen from the player, this rival is offset by (10, 0, 13), about 16.4 away, and the
        // other by (-11, 0, 14), about 17.8. The first is therefore nearest, and its offset is the
        // direction expected below.
        rivals[0].Node.Position = new Vector3(10f, 0f, 8f);
        rivals[1].Node.Position = new Vector3(-11f, 0f, 9f);
        Frames(120);
        var rig = CameraManager.Instance.GetVirtualCamera()!;
        var lean = rig.Anchor!.Value - player.Node.Position;
        Assert.InRange(lean.Length(), CameraFocus.MAX_LEAN - 0.01f, CameraFocus.MAX_LEAN + 0.01f);
        // A dot product above 0.99 allows about 8 degrees of error, with height left out.
        Assert.True(Vector3.Dot(Vector3.Normalize(lean with { Y = 0f }), Vector3.Normalize(new Vector3(10f, 0f, 13f))) > 0.99f);
        AssertInView(player.Node.Position, "the player");
    }

    [Fact]
    public void Through_a_portal_the_landing_spot_is_in_view_from_the_first_frame_and_the_view_settles_on_it()
    {
        Boot(1, 1280, 720); // the level with a portal pair
        var player = Game.GetPlayerComponent();
        var portal = Rt.FindObjectsOfType<PortalComponent>()[0];
        var landing = portal.m_targetPortal!.m_root.Position;
        // Standing on the portal is enough to start the jump in the next frame.
        player.Node.Position = portal.Node.Position;
        Frames(1);
        Assert.True(player.IsJumping());
        Assert.Equal(landing, player.GetJumpLanding());
        // The check comes before the step, so the first frame of the jump is covered. The cap of
        // 120 keeps an endless jump from hanging the test.
        for (int frame = 0; player.IsJumping() && frame < 120; frame++)
        {
            AssertInView(landing, "the landing spot");
            Frames(1);
        }
        Assert.Null(player.GetJumpLanding());
        Frames(60);
        var feet = Camera.WorldToViewportPoint(player.Node.Position);
        Assert.InRange(feet.X, 0.4f, 0.6f);
    }
}
