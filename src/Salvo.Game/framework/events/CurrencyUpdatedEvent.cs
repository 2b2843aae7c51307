namespace KESTREL;

/// <summary>The player's balance was loaded or changed.</summary>
public class CurrencyUpdatedEvent : BaseEvent
{
    public int Currency;
    public float UIDelay;
    public float UIDuration;
}
