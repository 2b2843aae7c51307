using System.Numerics;
using Salvo.Engine.Mathematics;

namespace Salvo.Engine.Rendering;

/// <summary>
/// Where the frame is seen from: the drawing camera's world position, forward and up axes, vertical field of
/// view in degrees and the aspect it was built for.
/// </summary>
public readonly record struct CameraView(Vector3 Position, Vector3 Forward, Vector3 Up, float FieldOfView, float Aspect);

/// <summary>The sky behind the scene: a vertical gradient from <see cref="Top"/> to <see cref="Horizon"/>, which also lights it.</summary>
public readonly record struct SkyGradient(Color Top, Color Horizon);

/// <summary>The on-screen joystick while it is dragged: its base and knob in pixels (y down) and the radius the knob may travel.</summary>
public readonly record struct JoystickItem(Vector2 Base, Vector2 Knob, float Range);
