using Salvo.Engine;
using Salvo.Engine.Devices;
using Salvo.Engine.Tweens;

namespace KESTREL;

/// <summary>
/// Passes haptic requests to the device while the vibration switch is on, and keeps the switch: stored as 0
/// (on) or 1 (off), applied on creation and announced on every change.
/// </summary>
public class VibrationManager : Singleton<VibrationManager>
{
    private bool state;

    protected override void OnCreate()
    {
        state = World.Preferences.GetInt(CommonTypes.VIBRATION_STATE_KEY) == 0;
        ChangeState(state);
        base.OnCreate();
    }

    public void Haptic(HapticKind kind)
    {
        if (state) World.Haptics.Haptic(kind);
    }

    public void Vibrate()
    {
        if (state) World.Haptics.Vibrate();
    }

    public void ChangeState(bool state)
    {
        this.state = state;
        World.Preferences.SetInt(CommonTypes.VIBRATION_STATE_KEY, state ? 0 : 1);
        EventService.DispatchEvent(new VibrationStateChanged { State = state });
    }

    public bool GetState() => state;
}
