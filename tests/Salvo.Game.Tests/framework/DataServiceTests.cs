/*
 * Checks how DataService turns text in the preferences into records and back, using Player as the
 * example. Loading always yields a usable record in these tests: missing, empty or unreadable text
 * gives a default one, and the log says whether data was found. SaveData writes the record as JSON
 * under its own key, and a later load reads it from there.
 */
using KESTREL;

namespace Salvo.Game.Tests.framework;

public class DataServiceTests : GameTestBase
{
    [Fact]
    public void A_fresh_store_gives_a_default_record_and_logs_it_as_not_found()
    {
        var player = DataService.LoadObjectWithKey<Player>(CommonTypes.PLAYER_DATA_KEY);
        Assert.Equal(0, player.Currency);
        Assert.Equal(new[] { "Data Not Found. Type : KESTREL.Player" }, LogLines);
        Assert.False(Rt.Preferences.HasKey(CommonTypes.PLAYER_DATA_KEY)); // nothing stored until its owner saves
    }

    [Fact]
    public void A_saved_record_is_stored_exactly_and_found_with_its_text()
    {
        new Player { Currency = 250 }.SaveData();
        // The key is spelled out here rather than taken from CommonTypes, so changing the
        // constant, which would orphan existing stores, fails this test.
        Assert.Equal("{\"Currency\":250}", Rt.Preferences.GetString("player_data"));
        var player = DataService.LoadObjectWithKey<Player>(CommonTypes.PLAYER_DATA_KEY);
        Assert.Equal(250, player.Currency);
        Assert.Equal(new[] { "Data Found. Type : KESTREL.Player JSON Data : {\"Currency\":250}" }, LogLines);
    }

    [Fact]
    public void An_empty_string_reads_as_no_record()
    {
        Rt.Preferences.SetString(CommonTypes.PLAYER_DATA_KEY, "");
        Assert.Equal(0, DataService.LoadObjectWithKey<Player>(CommonTypes.PLAYER_DATA_KEY).Currency);
        Assert.Equal(new[] { "Data Not Found. Type : KESTREL.Player" }, LogLines);
    }

    [Fact]
    public void Other_members_are_ignored()
    {
        // Gems has no counterpart in Player and must not make the record unreadable.
        Rt.Preferences.SetString(CommonTypes.PLAYER_DATA_KEY, "{\"Currency\":7,\"Gems\":3}");
        Assert.Equal(7, DataService.LoadObjectWithKey<Player>(CommonTypes.PLAYER_DATA_KEY).Currency);
    }

    /// <summary>
    /// The cases are text cut off in the middle, a member of the wrong type, and an array where an
    /// object is needed.
    /// </summary>
    [Theory]
    [InlineData("{\"Currency\":")]
    [InlineData("{\"Currency\":\"lots\"}")]
    [InlineData("[]")]
    public void Unreadable_text_reads_as_no_record_and_is_kept_aside(string stored)
    {
        Rt.Preferences.SetString(CommonTypes.PLAYER_DATA_KEY, stored);
        var player = DataService.LoadObjectWithKey<Player>(CommonTypes.PLAYER_DATA_KEY);
        Assert.Equal(0, player.Currency);
        Assert.Equal(stored, Rt.Preferences.GetString(CommonTypes.PLAYER_DATA_KEY + DataService.UNREADABLE_SUFFIX));
        Assert.Contains("Data Not Found. Type : KESTREL.Player", LogLines);
        // Saving the replacement record writes the main key only, so the text set aside must still
        // be there afterwards.
        player.Currency = 5;
        player.SaveData();
        Assert.Equal(stored, Rt.Preferences.GetString(CommonTypes.PLAYER_DATA_KEY + DataService.UNREADABLE_SUFFIX));
    }

    [Fact]
    public void Switches_are_plain_integers_and_any_non_zero_value_is_off()
    {
        Assert.Equal(0, Rt.Preferences.GetInt(CommonTypes.SOUND_STATE_KEY)); // fresh: on
        // 2 is used rather than 1 to show that the test for off is against zero, not for equality
        // with 1.
        Rt.Preferences.SetInt(CommonTypes.VIBRATION_STATE_KEY, 2);
        Assert.NotEqual(0, Rt.Preferences.GetInt(CommonTypes.VIBRATION_STATE_KEY));
        Assert.Equal("{\"Currency\":1}", DataService.ObjectToJson(new Player { Currency = 1 }));
        Assert.Equal("", new BaseModel().GetDataKey);
    }
}
