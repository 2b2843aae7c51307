using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Devices;
using Salvo.Engine.Tweens;
using Salvo.Engine.UI;

/// <summary>An interface button that gives a click sound and a heavy haptic on every click it takes.</summary>
public class EButton : Button
{
    /// <summary>The sound key played on a click.</summary>
    public string m_soundTag = CommonTypes.SFX_CLICK;

    // Ahead of the listeners bound at authoring: a result button spends itself in its own listener, and the
    // click that spent it still sounds.
    protected override void OnStart() => AddFirstListener(OnClick);

    private void OnClick()
    {
        if (!IsInteractable()) return;
        SoundManager.Instance.Play(m_soundTag);
        VibrationManager.Instance.Haptic(HapticKind.HeavyImpact);
    }
}
