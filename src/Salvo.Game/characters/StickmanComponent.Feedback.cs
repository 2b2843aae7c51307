using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Devices;
using Salvo.Engine.Tweens;

public partial class StickmanComponent
{
    /// <summary>What the user feels of the player's own actions: the action's sound and a heavy-impact haptic. Rivals' actions give none.</summary>
    protected void PlayerFeedback(string soundKey)
    {
        if (!IsPlayer()) return;
        SoundManager.Instance.Play(soundKey);
        HeavyImpact();
    }

    protected static void HeavyImpact() => VibrationManager.Instance.Haptic(HapticKind.HeavyImpact);
}
