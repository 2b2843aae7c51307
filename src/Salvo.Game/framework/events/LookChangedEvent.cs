namespace KESTREL;

/// <summary>The player's owned or worn looks changed: a purchase, or an item put on or taken off.</summary>
public class LookChangedEvent : BaseEvent
{
    public Player Player = null!;
}
