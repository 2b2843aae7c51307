namespace KESTREL;

/// <summary>The view paired with the player profile controller.</summary>
public class PlayerView : BaseView
{
    public PlayerController? playerController => GetController<PlayerController>();
}
