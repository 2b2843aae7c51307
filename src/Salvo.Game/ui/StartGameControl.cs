using KESTREL;
using Salvo.Engine;

/// <summary>
/// The level's start input: the first press of the pointer, or of a movement key or stick that deflects the
/// joystick, while the game stands by starts it. Stands in for the menu's start button until the interface
/// panels arrive.
/// </summary>
public class StartGameControl : Component
{
    protected override void OnUpdate()
    {
        if (!GameManager.HasInstance) return;
        var game = GameManager.Instance;
        if (game.GetGameState() != EGameState.STAND_BY) return;
        bool steering = TouchManager.HasInstance && TouchManager.Instance.GetJoystickDirection().LengthSquared() > 0f;
        if (World.Pointer.Pressed || steering) game.StartGame();
    }
}
