using KESTREL;
using Salvo.Engine;

/// <summary>
/// Stands in for the menu and the win and lose panels until they exist. While the level stands by, a press
/// (a click, confirm, or a key or stick that steers) starts it. Once the level is won or lost, its result is shown,
/// and after a moment a fresh press goes on: to the next level after a win, the same level again after a
/// loss, through the same operations the panels' buttons call.
/// </summary>
public class PressToPlayControl : Component
{
    /// <summary>Real seconds a result is shown before a press goes on, so a press meant for the game is not taken.</summary>
    public const float RESULT_DELAY = 1f;

    public const string START_TEXT = "Click or steer to start";
    public const string WON_TEXT = "Level won!";
    public const string LOST_TEXT = "Level lost";
    public const string CONTINUE_HINT = "\nClick or steer to go on";

    /// <summary>The message in the middle of the screen.</summary>
    public Label? m_message;

    private float finishedFor;
    private bool wasSteering = true;
    private bool wentOn;

    protected override void OnUpdate()
    {
        if (!GameManager.HasInstance) return;
        var game = GameManager.Instance;
        bool steering = TouchManager.HasInstance && TouchManager.Instance.GetJoystickDirection().LengthSquared() > 0f;
        // A held key or stick only counts as a press where it starts to steer.
        bool confirmed = World.Actions.WasPressed(ActionButtons.Confirm);
        bool pressed = World.Pointer.Pressed || confirmed || (steering && !wasSteering);
        wasSteering = steering;
        switch (game.GetGameState())
        {
            case EGameState.STAND_BY:
                finishedFor = 0f;
                wentOn = false;
                bool start = World.Pointer.Pressed || confirmed || steering;
                Show(start ? "" : START_TEXT);
                if (start) game.StartGame();
                break;
            case EGameState.STARTED:
                Show("");
                break;
            case EGameState.WIN or EGameState.LOSE:
                bool won = game.GetGameState() == EGameState.WIN;
                finishedFor += World.Clock.UnscaledDeltaTime;
                bool ready = finishedFor >= RESULT_DELAY;
                Show((won ? WON_TEXT : LOST_TEXT) + (ready ? CONTINUE_HINT : ""));
                if (!ready || !pressed || wentOn) break;
                wentOn = true;
                if (won) LevelService.NextLevel(0);
                else LevelService.RetryLevel(0);
                break;
        }
    }

    private void Show(string text)
    {
        if (m_message is not null) m_message.Text = text;
    }
}
