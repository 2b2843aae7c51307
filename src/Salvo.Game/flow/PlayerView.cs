namespace KESTREL;

/// <summary>The view paired with the player profile controller.</summary>
public class PlayerView : BaseView
{
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "The game's design names this property.")]
    public PlayerController? playerController => GetController<PlayerController>();
}
