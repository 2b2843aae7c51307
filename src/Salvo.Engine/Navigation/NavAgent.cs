using System.Numerics;
using Salvo.Engine.Mathematics;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.Time;

namespace Salvo.Engine.Navigation;

/// <summary>
/// Walks its node along a path on the navigation surface: accelerates towards the next corner, slows to stop
/// within <see cref="StoppingDistance"/> of the goal, turns towards its motion, and is held on the region it
/// stands on. A stopped agent keeps its path and stands still until it is let go again.
/// </summary>
public sealed class NavAgent : Component
{
    private readonly NavPath path = new();
    private int corner;
    private int region = -1;
    private Vector3 destination;

    public float Speed { get; set; } = 3.5f;
    public float Acceleration { get; set; } = 8f;

    /// <summary>Turning speed in degrees per second.</summary>
    public float AngularSpeed { get; set; } = 360f;

    public float StoppingDistance { get; set; }
    public float Radius { get; set; } = 0.5f;
    public bool UpdateRotation { get; set; } = true;

    /// <summary>A stopped agent keeps its path and does not move.</summary>
    public bool IsStopped { get; set; }

    public Vector3 Velocity { get; private set; }

    public bool HasPath => path.Status != NavPathStatus.Invalid && corner < path.Corners.Count;

    public NavPath Path => path;

    public Vector3 Destination
    {
        get => destination;
        set => SetDestination(value);
    }

    /// <summary>Straight-line distance left along the path; 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath) return 0f;
            float d = Vector3.Distance(Node.Position, path.Corners[corner]);
            for (int i = corner + 1; i < path.Corners.Count; i++) d += Vector3.Distance(path.Corners[i - 1], path.Corners[i]);
            return d;
        }
    }

    /// <summary>Plans a path to <paramref name="target"/> (or as near as the surface allows); false when the agent is off the surface.</summary>
    public bool SetDestination(Vector3 target)
    {
        destination = target;
        var status = World.Navigation.CalculatePath(Node.Position, target, path, snap: Radius + 1f);
        corner = 1;
        if (status == NavPathStatus.Invalid) return false;
        region = World.Navigation.RegionAt(path.Corners[0], Radius + 1f);
        return true;
    }

    public void ResetPath()
    {
        path.Clear();
        corner = 0;
        Velocity = Vector3.Zero;
    }

    /// <summary>Moves the agent to a point of the surface at once, dropping its path.</summary>
    public bool Warp(Vector3 position)
    {
        if (!World.Navigation.SamplePosition(position, Radius + 1f, out var hit)) return false;
        Node.Position = hit.Position;
        region = hit.Region;
        ResetPath();
        return true;
    }

    protected override void OnUpdate()
    {
        float dt = World.Clock.DeltaTime;
        if (IsStopped || dt <= 0f)
        {
            Velocity = Vector3.Zero;
            return;
        }
        var position = Node.Position;
        var desired = Vector3.Zero;
        if (HasPath)
        {
            var target = path.Corners[corner];
            var toTarget = Flat(target - position);
            bool last = corner == path.Corners.Count - 1;
            float distance = toTarget.Length();
            if (last && distance <= MathF.Max(StoppingDistance, 0.01f))
            {
                corner++;
            }
            else if (!last && distance < 0.05f)
            {
                corner++;
            }
            else if (distance > 1e-5f)
            {
                float remaining = last ? distance : RemainingDistance;
                // Slow down so that the agent can stop at the goal with its acceleration.
                float speed = MathF.Min(Speed, MathF.Sqrt(2f * Acceleration * MathF.Max(0f, remaining - StoppingDistance)) + 0.1f);
                desired = toTarget / distance * speed;
            }
        }
        var change = desired - Velocity;
        float maxChange = Acceleration * dt;
        if (change.Length() > maxChange) change = Vector3.Normalize(change) * maxChange;
        Velocity += change;
        if (Velocity.LengthSquared() < 1e-8f)
        {
            Velocity = Vector3.Zero;
            return;
        }
        var next = position + Velocity * dt;
        if (HasPath)
        {
            // Never overshoot the corner being walked to.
            var target = path.Corners[corner];
            var step = Flat(next - position);
            var toTarget = Flat(target - position);
            if (step.LengthSquared() > toTarget.LengthSquared()) next = new Vector3(target.X, position.Y, target.Z);
        }
        if (region >= 0 && World.Navigation.ClampToRegion(next, region, out var clamped)) next = clamped;
        Node.Position = next;
        if (UpdateRotation && Flat(Velocity).LengthSquared() > 1e-4f)
        {
            var facing = Angles.LookRotation(Flat(Velocity), Vector3.UnitY);
            Node.Rotation = Angles.RotateTowards(Node.Rotation, facing, AngularSpeed * dt);
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
