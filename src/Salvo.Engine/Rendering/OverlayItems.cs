using System.Numerics;
using Salvo.Engine.Mathematics;
using Salvo.Engine.UI;

namespace Salvo.Engine.Rendering;

/// <summary>
/// A world-space label as the screen layout placed it: its text centred on <see cref="Centre"/> (pixels, y down)
/// at <see cref="FontSize"/> pixels. <see cref="OnScreen"/> is false when it could not be placed (no camera, behind
/// it, or left out for want of room).
/// </summary>
public readonly record struct WorldLabelItem(Vector3 Position, string Text, float FontSize, Color Color, Vector2 Centre, bool OnScreen);

/// <summary>A world-space health bar as the screen layout placed it: <see cref="Size"/> pixels round <see cref="Centre"/>, filled from the left.</summary>
public readonly record struct BarItem(Vector3 Position, Vector2 Size, float Fill, Color Color, Vector2 Centre, bool OnScreen);

/// <summary>A world-space icon (a pick-up's kind) of <see cref="Size"/> pixels centred on the screen point of its node.</summary>
public readonly record struct WorldIconItem(VectorIcon Icon, Color Color, Vector2 Centre, float Size);

/// <summary>
/// A ring (<see cref="ImageShape.Ring"/>) or a soft disc (<see cref="ImageShape.Disc"/>) lying flat on the
/// ground around <see cref="Centre"/>, cut to <see cref="Clip"/> when it has one. A disc with a
/// <see cref="SectorHalfAngle"/> above 0 shows the sector of that half-angle about <see cref="Forward"/> (a unit
/// vector on the ground, x and z) over it in <see cref="SectorColor"/>.
/// </summary>
public readonly record struct RingItem(Vector3 Centre, float Radius, Color Color, ImageShape Shape = ImageShape.Ring, GroundArea? Clip = null,
    float SectorHalfAngle = 0f, Vector2 Forward = default, Color SectorColor = default);

/// <summary>An arrow on the screen at <see cref="Position"/> (pixels, y down) pointing along <see cref="Direction"/> (a unit vector, y down).</summary>
public readonly record struct EdgeArrowItem(Vector2 Position, Vector2 Direction, Color Color);
