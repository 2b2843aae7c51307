/*
 * Checks how a figure wears shop items outside a normal level. The showcase tests store a player
 * record, load the showcase scene and read the look of the one figure that has a PlayerLook. The
 * hat test builds a bare figure in a scene of its own, dresses it by hand and follows the hat's
 * height as the figure falls.
 */
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Devices;
using Salvo.Engine.Mathematics;
using Salvo.Engine.Rendering;
using Salvo.Engine.SceneGraph;

namespace Salvo.Game.Tests.progress;

/// <summary>The showcase's figure of the player wears the stored look, or a sample of the shop's before anything is worn.</summary>
public class ShowcaseLookTests : GameTestBase
{
    private PlayerLook ShopperAfterLoading(string? record)
    {
        // The record goes in before the scene loads, because the figure is dressed from it; null
        // leaves the preferences as they are.
        if (record is not null) Rt.Preferences.SetString(CommonTypes.PLAYER_DATA_KEY, record);
        Rt.Scenes.Register(ShowcaseScene.Definition(StandardRegistry.Create()));
        Rt.Scenes.LoadNow(ShowcaseScene.Name);
        Frames(2);
        // Single also checks that the scene holds exactly one figure with a PlayerLook, and throws
        // otherwise.
        return Rt.FindObjectsOfType<PlayerLook>().Single();
    }

    [Fact]
    public void The_showcase_figure_wears_the_stored_look()
    {
        var look = ShopperAfterLoading("{\"Currency\":0,\"Owned\":[\"hat_crown\",\"body_snow\"],\"Equipped\":[\"hat_crown\",\"body_snow\"]}");
        // The trail stays null: once something is worn, the empty kinds are not filled from the
        // sample look.
        Assert.Equal(("hat_crown", "body_snow", null), (look.Hat?.Id, look.Body?.Id, look.Trail?.Id));
        Assert.Equal(ShopCatalogue.Find("body_snow")!.Color, look.m_body.Material.Color);
    }

    [Fact]
    public void Before_anything_is_worn_it_shows_a_sample_of_the_shop()
    {
        var look = ShopperAfterLoading("{\"Currency\":40}");
        Assert.NotNull(look.Hat);
        Assert.NotNull(look.Trail);
        Assert.True(look.m_trail!.IsPlaying);
    }
}

/// <summary>A hat stays on the head through the figure's poses.</summary>
public class HatPoseTests : GameTestBase
{
    [Fact]
    public void A_hat_falls_with_its_fallen_figure_instead_of_hanging_where_the_head_was()
    {
        var registry = StandardRegistry.Create();
        var figure = StickmanTemplates.Build("Figure", new StickmanComponent(), registry.Materials["stickman_player"]);
        // This figure does not follow the stored profile, so what it wears comes from the Apply
        // call below.
        var look = PlayerLook.Attach(figure, followProfile: false);
        Rt.Scenes.Register(new SceneDefinition("hat", builder => builder.Add(figure.Node)));
        Rt.Scenes.LoadNow("hat");
        look.Apply(new Player { Owned = ["hat_top"], Equipped = ["hat_top"] });
        Frames(2);
        var hat = figure.m_renderer!.Node.Children.Where(n => n.Name == "Hat").ToList();
        // The top hat is built from two nodes, both named "Hat", and each is measured so that
        // neither part can be left behind.
        Assert.Equal(2, hat.Count);
        Assert.All(hat, part => Assert.InRange(part.Position.Y, 1.7f, 2.3f));
        // The hat nodes were collected before the death pose, so the same ones are measured again.
        // After 60 frames they must have come down from about 2 to below 0.6, as they would not if
        // they kept the standing head's height.
        figure.Node.GetComponent<Animator>()!.SetTrigger(CommonTypes.ANIMATOR_DEATH);
        Frames(60);
        Assert.All(hat, part => Assert.InRange(part.Position.Y, -0.5f, 0.6f));
    }
}
