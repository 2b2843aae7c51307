using KESTREL;

/// <summary>The player's stickman, steered with the joystick.</summary>
public class PlayerComponent : StickmanComponent
{
    public const string PLAYER_NAME = "You";

    public override bool Initialize(object[] parameters)
    {
        stickmanName = PLAYER_NAME;
        var level = LevelService.GetCurrentLevel();
        if (level is not null) Node.Position = level.PlayerPosition;
        return base.Initialize(parameters);
    }
}
