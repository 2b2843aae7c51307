namespace KESTREL;

/// <summary>The game manager accepted a state change; carries the new state.</summary>
public class GameStateChangedEvent : BaseEvent
{
    public EGameState GameState;
}
