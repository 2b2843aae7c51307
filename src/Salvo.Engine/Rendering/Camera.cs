using System.Numerics;
using Salvo.Engine.Mathematics;
using Salvo.Engine.SceneGraph;

namespace Salvo.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its node's forward axis. The field of view is vertical, in degrees.
/// It registers with the render service when it goes live; the first one enabled on an active node draws.
/// </summary>
public sealed class Camera : Component, IRenderSlot
{
    int IRenderSlot.RenderSlot { get; set; } = -1;

    protected override void OnCreate() => World.Render.Add(this);

    protected override void OnDestroyed() => Runtime?.Render.Remove(this);

    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 500f;

    /// <summary>Width over height of the screen it draws to; the render service sets it from the screen size as it builds each frame.</summary>
    public float Aspect { get; internal set; } = 16f / 9f;

    /// <summary>
    /// Projects a world point to viewport coordinates: x and y are 0 at the left and bottom edges and 1 at
    /// the right and top edges; z is the distance in front of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = Node.InverseTransformPoint(world);
        float depth = local.Z;
        float halfHeight = MathF.Tan(FieldOfView * 0.5f * Angles.Deg2Rad);
        float halfWidth = halfHeight * Aspect;
        if (MathF.Abs(depth) < 1e-6f) depth = depth < 0f ? -1e-6f : 1e-6f;
        float x = 0.5f + local.X / (depth * halfWidth) * 0.5f;
        float y = 0.5f + local.Y / (depth * halfHeight) * 0.5f;
        return new Vector3(x, y, local.Z);
    }

    /// <summary>The camera's view matrix (world to camera space, +z forward).</summary>
    public Matrix4x4 WorldToCamera
    {
        get
        {
            Matrix4x4.Invert(Node.LocalToWorld, out var inverse);
            return inverse;
        }
    }
}
