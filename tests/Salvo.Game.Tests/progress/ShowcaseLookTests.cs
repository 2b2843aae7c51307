using KESTREL;
using Salvo.Engine;

namespace Salvo.Game.Tests.progress;

/// <summary>The showcase's figure of the player wears the stored look, or a sample of the shop's before anything is worn.</summary>
public class ShowcaseLookTests : GameTestBase
{
    private PlayerLook ShopperAfterLoading(string? record)
    {
        if (record is not null) Rt.Preferences.SetString(CommonTypes.PLAYER_DATA_KEY, record);
        Rt.Scenes.Register(ShowcaseScene.Definition(StandardRegistry.Create()));
        Rt.Scenes.LoadNow(ShowcaseScene.Name);
        Frames(2);
        return Rt.FindObjectsOfType<PlayerLook>().Single();
    }

    [Fact]
    public void The_showcase_figure_wears_the_stored_look()
    {
        var look = ShopperAfterLoading("{\"Currency\":0,\"Owned\":[\"hat_crown\",\"body_snow\"],\"Equipped\":[\"hat_crown\",\"body_snow\"]}");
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
