using KESTREL;

namespace Salvo.Game.Tests.flow;

public class PlayerControllerTests : LevelSceneTestBase
{
    private readonly List<(int currency, float delay, float duration)> announced = new();

    private PlayerController Controller => Game.GetPlayerController();

    private void Reinitialise()
    {
        EventService.AddListener<CurrencyUpdatedEvent>(e => announced.Add((e.Currency, e.UIDelay, e.UIDuration)));
        Controller.Initialize(Array.Empty<object>());
    }

    [Fact]
    public void A_fresh_store_announces_a_balance_of_zero_when_the_level_starts()
    {
        Assert.Contains("Data Not Found. Type : KESTREL.Player", LogLines);
        Reinitialise();
        Assert.Equal(new[] { (0, 0f, 0f) }, announced);
    }

    [Fact]
    public void Currency_changes_are_stored_then_announced_with_the_callers_hints()
    {
        Rt.Preferences.SetString(CommonTypes.PLAYER_DATA_KEY, "{\"Currency\":40}");
        Reinitialise();
        Assert.True(Controller.CheckCurrency(40f));
        Assert.False(Controller.CheckCurrency(40.5f));

        Controller.IncreaseCurrency(15, 0.2f, 1f);
        Assert.Equal("{\"Currency\":55}", Rt.Preferences.GetString(CommonTypes.PLAYER_DATA_KEY));
        Controller.DecreaseCurrency(65, 0f, 0f);
        Assert.Equal("{\"Currency\":-10}", Rt.Preferences.GetString(CommonTypes.PLAYER_DATA_KEY));
        Assert.Equal(new[] { (40, 0f, 0f), (55, 0.2f, 1f), (-10, 0f, 0f) }, announced);
        Assert.Equal(-10, Controller.GetPlayer().Currency);
    }

    [Theory]
    [InlineData(EGameState.STAND_BY, false)]
    [InlineData(EGameState.STARTED, true)]
    [InlineData(EGameState.LOSE, false)]
    [InlineData(EGameState.WIN, false)]
    public void Moving_is_allowed_exactly_while_started(EGameState state, bool canMove)
    {
        if (state != EGameState.STAND_BY) Game.StartGame();
        if (state is EGameState.LOSE or EGameState.WIN) Game.ChangeGameState(state);
        Assert.Equal(canMove, Controller.IsCanMove());
    }
}
