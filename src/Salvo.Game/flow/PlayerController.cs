namespace KESTREL;

/// <summary>Owns the player's stored profile: loads it, changes the balance, saves and announces every change.</summary>
public class PlayerController : BaseController
{
    private Player? player;

    /// <summary>Loads the record, announces the balance, then raises the base notification.</summary>
    public override bool Initialize(object[] parameters)
    {
        player = DataService.LoadObjectWithKey<Player>(CommonTypes.PLAYER_DATA_KEY);
        EventService.DispatchEvent(new CurrencyUpdatedEvent { Currency = player.Currency, UIDelay = 0f, UIDuration = 0f });
        return base.Initialize(parameters);
    }

    /// <summary>Adds the amount; the balance stops at the integer limits rather than wrapping round.</summary>
    public void IncreaseCurrency(int amount, float uiDelay, float uiDuration) => ChangeCurrency(Saturated((long)Profile.Currency + amount), uiDelay, uiDuration);

    /// <summary>Takes the amount off without testing the balance first; it may go below zero, down to the integer limit.</summary>
    public void DecreaseCurrency(int amount, float uiDelay, float uiDuration) => ChangeCurrency(Saturated((long)Profile.Currency - amount), uiDelay, uiDuration);

    /// <summary>
    /// Pays the win reward of the level counter <paramref name="counter"/> unless it was paid already, storing the
    /// new balance and the counter in one write: a game killed between the win and Next pays it once. False when
    /// it had been paid.
    /// </summary>
    public bool PayLevelReward(int counter, int amount, float uiDelay, float uiDuration)
    {
        var store = World.Preferences;
        if (store.HasKey(CommonTypes.REWARD_LEVEL_DATA_KEY) && store.GetInt(CommonTypes.REWARD_LEVEL_DATA_KEY) == counter) return false;
        using (store.WriteTogether())
        {
            store.SetInt(CommonTypes.REWARD_LEVEL_DATA_KEY, counter);
            IncreaseCurrency(amount, uiDelay, uiDuration);
        }
        return true;
    }

    private static int Saturated(long balance) => (int)Math.Clamp(balance, int.MinValue, int.MaxValue);

    private void ChangeCurrency(int balance, float uiDelay, float uiDuration)
    {
        var record = Profile;
        record.Currency = balance;
        record.SaveData();
        EventService.DispatchEvent(new CurrencyUpdatedEvent { Currency = balance, UIDelay = uiDelay, UIDuration = uiDuration });
    }

    /// <summary>
    /// Buys and puts on <paramref name="item"/> when the balance covers its price: the item joins the record
    /// before the price is taken off, so the balance's one save stores both. False, changing nothing, for an item
    /// already owned or too dear.
    /// </summary>
    public bool Buy(ShopItem item)
    {
        var record = Profile;
        if (record.Owns(item.Id) || !CheckCurrency(item.Price)) return false;
        (record.Owned ??= new()).Add(item.Id);
        Wear(record, item);
        DecreaseCurrency(item.Price, 0f, 0f);
        EventService.DispatchEvent(new LookChangedEvent { Player = record });
        return true;
    }

    /// <summary>Puts an owned item on in place of the one of its kind, or takes it off when it is worn; stored at once.</summary>
    public bool ToggleEquipped(ShopItem item)
    {
        var record = Profile;
        if (!record.Owns(item.Id)) return false;
        if (record.EquippedOf(item.Kind)?.Id == item.Id) record.Equipped!.Remove(item.Id);
        else Wear(record, item);
        record.SaveData();
        EventService.DispatchEvent(new LookChangedEvent { Player = record });
        return true;
    }

    private static void Wear(Player record, ShopItem item)
    {
        var worn = record.Equipped ??= new();
        // Ids the catalogue does not know are kept: they may be a later version's.
        worn.RemoveAll(id => ShopCatalogue.Find(id) is { } other && other.Kind == item.Kind);
        worn.Add(item.Id);
    }

    /// <summary>True when the balance covers <paramref name="targetAmount"/>.</summary>
    public bool CheckCurrency(float targetAmount) => targetAmount <= Profile.Currency;

    public Player GetPlayer() => Profile;

    /// <summary>True exactly while the game is STARTED.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "a query of the controller, called on it by the player and the views")]
    public bool IsCanMove() => GameManager.Instance.GetGameState() == EGameState.STARTED;

    // The operations are meant for an initialised controller; one used earlier loads the record first.
    private Player Profile => player ??= DataService.LoadObjectWithKey<Player>(CommonTypes.PLAYER_DATA_KEY);
}
