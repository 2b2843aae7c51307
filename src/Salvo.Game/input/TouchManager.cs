using System.Numerics;
using Salvo.Engine;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.UI;

namespace KESTREL;

/// <summary>The one place the game reads input: the on-screen joystick and the primary pointer.</summary>
public class TouchManager : Singleton<TouchManager>
{
    public Joystick? m_variableJoystick;

    private float touchVelocity;
    private Vector3 lastTouchPosition;

    protected override void OnUpdate()
    {
        var p = PointerPosition;
        touchVelocity = Vector3.Distance(p, lastTouchPosition);
        lastTouchPosition = p;
    }

    private Vector3 PointerPosition => new(World.Pointer.Position, 0f);

    /// <summary>Shows (and enables) or hides the joystick.</summary>
    public void ChangeJoystickState(bool state) => m_variableJoystick?.Node.SetActive(state);

    public float GetJoystickHorizontal() => m_variableJoystick?.Horizontal ?? 0f;

    public float GetJoystickVertical() => m_variableJoystick?.Vertical ?? 0f;

    /// <summary>The deflection laid on the ground: the joystick's vertical axis becomes world z.</summary>
    public Vector3 GetJoystickDirection() => new(GetJoystickHorizontal(), 0f, GetJoystickVertical());

    public Joystick? GetVariableJoystick() => m_variableJoystick;

    /// <summary>Pixels the pointer moved between the last two frames; clamped to [0, 1] when normalised.</summary>
    public float GetTouchVelocity(bool isNormalized) => isNormalized ? Math.Clamp(touchVelocity, 0f, 1f) : MathF.Max(0f, touchVelocity);

    /// <summary>The pointer's movement since the last frame step; unit length when normalised (zero stays zero).</summary>
    public Vector3 GetTouchDirection(bool isNormalized)
    {
        var d = PointerPosition - lastTouchPosition;
        return isNormalized && d.LengthSquared() > 0f ? Vector3.Normalize(d) : d;
    }

    public bool IsTouching() => World.Pointer.Held;
    public bool IsTouchDown() => World.Pointer.Pressed;
    public bool IsTouchUp() => World.Pointer.Released;
}
