/*
 * Checks how the currency balance is loaded, changed, stored and announced, and in which game
 * states the player may move. A currency test writes the stored JSON into the preferences if it
 * needs any, then calls Reinitialise, which hooks a listener and has the controller load again.
 * From then on it compares the stored text, the controller's player and the collected
 * announcements. The movement test only drives the game state.
 */
using KESTREL;

namespace Salvo.Game.Tests.flow;

public class PlayerControllerTests : LevelSceneTestBase
{
    private readonly List<(int currency, float delay, float duration)> announced = new();

    private PlayerController Controller => Game.GetPlayerController();

    /// <summary>
    /// The listener goes on before Initialize, because loading itself announces the balance and
    /// that must be the first entry in the list. Call it once per test: a second call would add a
    /// second listener and record later changes twice.
    /// </summary>
    private void Reinitialise()
    {
        EventService.AddListener<CurrencyUpdatedEvent>(e => announced.Add((e.Currency, e.UIDelay, e.UIDuration)));
        Controller.Initialize(Array.Empty<object>());
    }

    [Fact]
    public void A_fresh_store_announces_a_balance_of_zero_when_the_level_starts()
    {
        // Checked before Reinitialise, so the line comes from the scene's own start-up on empty
        // preferences.
        Assert.Contains("Data Not Found. Type : KESTREL.Player", LogLines);
        Reinitialise();
        Assert.Equal(new[] { (0, 0f, 0f) }, announced);
    }

    [Fact]
    public void Currency_changes_are_stored_then_announced_with_the_callers_hints()
    {
        Rt.Preferences.SetString(CommonTypes.PLAYER_DATA_KEY, "{\"Currency\":40}");
        Reinitialise();
        // A price equal to the balance is affordable, and the fraction counts: 40.5 is not rounded
        // down to 40.
        Assert.True(Controller.CheckCurrency(40f));
        Assert.False(Controller.CheckCurrency(40.5f));

        Controller.IncreaseCurrency(15, 0.2f, 1f);
        Assert.Equal("{\"Currency\":55}", Rt.Preferences.GetString(CommonTypes.PLAYER_DATA_KEY));
        // 55 - 65 gives -10: a balance may go below zero.
        Controller.DecreaseCurrency(65, 0f, 0f);
        Assert.Equal("{\"Currency\":-10}", Rt.Preferences.GetString(CommonTypes.PLAYER_DATA_KEY));
        Assert.Equal(new[] { (40, 0f, 0f), (55, 0.2f, 1f), (-10, 0f, 0f) }, announced);
        Assert.Equal(-10, Controller.GetPlayer().Currency);
    }

    [Theory]
    [InlineData(2147483600, 50, 2147483647)]
    [InlineData(2147483647, 1, 2147483647)]
    [InlineData(-2147483600, -50, -2147483648)]
    [InlineData(-2147483648, -1, -2147483648)]
    [InlineData(40, 15, 55)]
    [InlineData(40, -50, -10)]
    public void The_balance_stops_at_the_integer_limits_instead_of_wrapping_round(int stored, int change, int expected)
    {
        Rt.Preferences.SetString(CommonTypes.PLAYER_DATA_KEY, $"{{\"Currency\":{stored}}}");
        Reinitialise();
        // DecreaseCurrency takes the amount as a positive number, so a change of -50 is passed as
        // 50. From -2147483600 that would reach -2147483650, beyond the lowest int, and the
        // balance stops at -2147483648.
        if (change >= 0) Controller.IncreaseCurrency(change, 0f, 0f);
        else Controller.DecreaseCurrency(-change, 0f, 0f);
        Assert.Equal($"{{\"Currency\":{expected}}}", Rt.Preferences.GetString(CommonTypes.PLAYER_DATA_KEY));
        Assert.Equal(expected, announced[^1].currency);
    }

    [Fact]
    public void A_win_stores_its_reward_with_the_counter_it_paid_for_and_the_same_counter_never_pays_twice()
    {
        Rt.Preferences.SetString(CommonTypes.PLAYER_DATA_KEY, "{\"Currency\":10}");
        Reinitialise();
        int bonus = LevelService.GetCurrentLevel()!.EndGameBonusCurrency;
        Assert.True(bonus > 0);
        Game.StartGame();
        Game.ChangeGameState(EGameState.WIN);

        Assert.Equal($"{{\"Currency\":{10 + bonus}}}", Rt.Preferences.GetString(CommonTypes.PLAYER_DATA_KEY));
        Assert.Equal(0, Rt.Preferences.GetInt(CommonTypes.REWARD_LEVEL_DATA_KEY));
        // Killed before Next, started again on the same counter and won again: nothing more is paid.
        Assert.False(Controller.PayLevelReward(0, bonus, 0f, 0f));
        Assert.Equal(10 + bonus, Controller.GetPlayer().Currency);
        // The next counter pays.
        Assert.True(Controller.PayLevelReward(1, bonus, 0f, 0f));
        Assert.Equal(10 + 2 * bonus, Controller.GetPlayer().Currency);
    }

    [Theory]
    [InlineData(EGameState.STAND_BY, false)]
    [InlineData(EGameState.STARTED, true)]
    [InlineData(EGameState.LOSE, false)]
    [InlineData(EGameState.WIN, false)]
    public void Moving_is_allowed_exactly_while_started(EGameState state, bool canMove)
    {
        // STAND_BY is the state the scene starts in, so that row does nothing; LOSE and WIN are
        // entered from STARTED, as in play.
        if (state != EGameState.STAND_BY) Game.StartGame();
        if (state is EGameState.LOSE or EGameState.WIN) Game.ChangeGameState(state);
        Assert.Equal(canMove, Controller.IsCanMove());
    }
}
