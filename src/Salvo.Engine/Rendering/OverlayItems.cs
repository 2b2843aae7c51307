using System.Numerics;

namespace Salvo.Engine;

/// <summary>A world-space label to draw centred on the screen point of <see cref="Position"/>.</summary>
public readonly record struct WorldLabelItem(Vector3 Position, string Text, float FontSize, Color Color, float ScreenLift = 0f);

/// <summary>A world-space health bar at <see cref="Position"/>, sized by its node's scale and filled from the left.</summary>
public readonly record struct BarItem(Vector3 Position, Vector2 Scale, float Fill, Color Color);

/// <summary>
/// A ring (<see cref="ImageShape.Ring"/>) or a soft disc (<see cref="ImageShape.Disc"/>) lying flat on the
/// ground around <see cref="Centre"/>, cut to <see cref="Clip"/> when it has one.
/// </summary>
public readonly record struct RingItem(Vector3 Centre, float Radius, Color Color, ImageShape Shape = ImageShape.Ring, GroundArea? Clip = null);

/// <summary>An arrow on the screen at <see cref="Position"/> (pixels, y down) pointing along <see cref="Direction"/> (a unit vector, y down).</summary>
public readonly record struct EdgeArrowItem(Vector2 Position, Vector2 Direction, Color Color);
