using System.Numerics;

namespace Salvo.Engine.Rendering;

/// <summary>A rectangle on the ground plane (x and z) at one height: what a camera rig frames.</summary>
public readonly record struct GroundArea(Vector2 Min, Vector2 Max, float Height)
{
    public Vector3 Centre => new((Min.X + Max.X) * 0.5f, Height, (Min.Y + Max.Y) * 0.5f);

    public GroundArea Expanded(float margin) => new(Min - new Vector2(margin), Max + new Vector2(margin), Height);

    public bool Contains(Vector3 point) => point.X >= Min.X && point.X <= Max.X && point.Z >= Min.Y && point.Z <= Max.Y;

    /// <summary>The corner <paramref name="index"/> (0 to 3) at the area's height raised by <paramref name="rise"/>.</summary>
    public Vector3 Corner(int index, float rise = 0f) => new(
        (index & 1) == 0 ? Min.X : Max.X, Height + rise, (index & 2) == 0 ? Min.Y : Max.Y);
}
