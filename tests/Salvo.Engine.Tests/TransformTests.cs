/*
 * Checks the placement maths of nodes and the angle helpers beneath it: Euler conventions, look
 * rotation, parenting and vector slerp. Angles are in degrees, and forward is +z in a y-up frame.
 * Nodes are built directly and need no runtime, since their world placement follows from their own
 * values and those of their ancestors. Results are compared with a tolerance, as the trigonometry
 * leaves rounding errors.
 */
using System.Numerics;
using Salvo.Engine;
using Salvo.Engine.Mathematics;
using Salvo.Engine.SceneGraph;

namespace Salvo.Engine.Tests;

public class TransformTests
{
    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]    // yaw right turns forward to +x
    [InlineData(0f, -90f, 0f, -1f, 0f, 0f)]
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]   // pitch down positive, as in a y-up, z-forward frame
    public void Euler_turns_forward_as_the_axis_conventions_say(float x, float y, float z, float fx, float fy, float fz)
    {
        var node = new Node { LocalEulerAngles = new Vector3(x, y, z) };
        Approx.Near(new Vector3(fx, fy, fz), node.Forward);
    }

    [Fact]
    public void Euler_applies_z_then_x_then_y()
    {
        var q = Angles.Euler(30f, 45f, 60f);
        // A quaternion product applies its right-hand factor first, so this order means z, then x,
        // then y.
        var composed = Angles.Euler(0f, 45f, 0f) * Angles.Euler(30f, 0f, 0f) * Angles.Euler(0f, 0f, 60f);
        Assert.True(Angles.Angle(q, composed) < 0.01f);
    }

    /// <summary>
    /// Compares the rotations, not the numbers: different triples can name the same turn, as 270
    /// and -90 do, so the angles that come back may differ from those put in.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(0f, 270f, 0f)]
    [InlineData(350f, 5f, 180f)]
    public void Euler_round_trips(float x, float y, float z)
    {
        var q = Angles.Euler(x, y, z);
        var back = Angles.Euler(Angles.ToEuler(q));
        Assert.True(Angles.Angle(q, back) < 0.01f);
    }

    [Fact]
    public void Look_rotation_points_forward_and_keeps_up()
    {
        var dir = Vector3.Normalize(new Vector3(1f, 0.5f, -2f));
        var q = Angles.LookRotation(dir, Vector3.UnitY);
        Approx.Near(dir, Vector3.Transform(Vector3.UnitZ, q));
        Assert.True(Vector3.Transform(Vector3.UnitY, q).Y > 0f);
        Approx.Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, Angles.LookRotation(Vector3.UnitX)));
        // A zero vector has no direction to look in, and the answer is no rotation rather than
        // NaN.
        Assert.Equal(Quaternion.Identity, Angles.LookRotation(Vector3.Zero));
    }

    [Fact]
    public void Reparenting_keeps_world_placement_unless_asked_not_to()
    {
        var parent = new Node("parent") { LocalPosition = new Vector3(5f, 0f, 0f), LocalEulerAngles = new Vector3(0f, 90f, 0f), LocalScale = new Vector3(2f) };
        var child = new Node("child") { LocalPosition = new Vector3(1f, 2f, 3f) };

        // Keeping the world placement means the child's local values are rewritten to undo the
        // parent's offset, turn and scale of 2.
        child.SetParent(parent);
        Approx.Near(new Vector3(1f, 2f, 3f), child.Position);
        Approx.Near(Vector3.UnitZ, child.Forward);
        Approx.Near(Vector3.One, child.LossyScale);

        var other = new Node("other") { LocalPosition = new Vector3(1f, 0f, 0f) };
        other.SetParent(parent, keepWorldPlacement: false);
        // (1,0,0) scaled by 2 and turned 90 degrees about y lands on (0,0,-2) from the parent.
        Approx.Near(new Vector3(5f, 0f, -2f), other.Position);

        // Detaching keeps the world placement as well, so the child ends where it began.
        child.SetParent(null);
        Approx.Near(new Vector3(1f, 2f, 3f), child.Position);
    }

    [Fact]
    public void World_placement_follows_an_ancestor_that_moves()
    {
        var root = new Node("root");
        var mid = new Node("mid") { LocalPosition = new Vector3(0f, 1f, 0f) };
        var leaf = new Node("leaf") { LocalPosition = new Vector3(0f, 0f, 1f) };
        mid.SetParent(root, false);
        leaf.SetParent(mid, false);
        Approx.Near(new Vector3(0f, 1f, 1f), leaf.Position);
        root.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        // The quarter turn takes the leaf's z offset to +x: (0,1,1) becomes (1,1,0). Moving the
        // root alone must be enough, so a world position read earlier may not be served again.
        Approx.Near(new Vector3(1f, 1f, 0f), leaf.Position);
        // A world position set under a turned root has to be converted to local space and read
        // back unchanged.
        leaf.Position = new Vector3(3f, 3f, 3f);
        Approx.Near(new Vector3(3f, 3f, 3f), leaf.Position);
    }

    /// <summary>
    /// Accepting this would close a loop of parents, and a walk up the ancestors would never end.
    /// </summary>
    [Fact]
    public void A_node_cannot_become_its_own_descendant()
    {
        var a = new Node("a");
        var b = new Node("b");
        b.SetParent(a);
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    /// <summary>
    /// Lengths must not matter, as the row with (0,0,3) shows, and a zero vector yields 0 instead
    /// of NaN.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, 0f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, -1f, 0f, 0f, 180f)]
    [InlineData(1f, 0f, 0f, 0f, 0f, 3f, 90f)]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, 0f)]
    public void Unsigned_angle(float ax, float ay, float az, float bx, float by, float bz, float expected) => Assert.Equal(expected, Angles.Angle(new Vector3(ax, ay, az), new Vector3(bx, by, bz)), 3);

    [Fact]
    public void Vector_slerp_turns_along_the_arc_and_lerps_the_length()
    {
        // Halfway between lengths 1 and 3 is 2, and halfway along the quarter turn is 45 degrees.
        var mid = Angles.Slerp(new Vector3(1f, 0f, 0f), new Vector3(0f, 0f, 3f), 0.5f);
        Assert.Equal(2f, mid.Length(), 3);
        Assert.Equal(45f, Angles.Angle(mid, Vector3.UnitX), 2);
        // A factor of 2 is held at the end point instead of running past it.
        Approx.Near(new Vector3(0f, 0f, 3f), Angles.Slerp(Vector3.UnitX, new Vector3(0f, 0f, 3f), 2f));
        // Opposite vectors fix no plane to turn in, so only the angle is checked, not the
        // direction chosen.
        var opposite = Angles.Slerp(Vector3.UnitX, -Vector3.UnitX, 0.5f);
        Assert.Equal(90f, Angles.Angle(opposite, Vector3.UnitX), 2);
    }

    /// <summary>
    /// For nearly equal vectors the sine of the angle between them, a usual slerp divisor, goes to
    /// zero, and rounding can push a cosine above 1, where the arc cosine is NaN. The result must
    /// be finite and stay close to the inputs.
    /// </summary>
    [Theory]
    [InlineData(-6.0004396f, 0.6f, 6.996136f, -6.0004399f, 0.6000001f, 6.996137f)]
    [InlineData(1f, 2f, 3f, 1f, 2f, 3f)]
    [InlineData(1f, 0f, 0f, 1.0000001f, 0.0000001f, 0f)]
    public void Vector_slerp_of_nearly_equal_vectors_is_finite(float ax, float ay, float az, float bx, float by, float bz)
    {
        var r = Angles.Slerp(new Vector3(ax, ay, az), new Vector3(bx, by, bz), 0.3f);
        Assert.True(float.IsFinite(r.X) && float.IsFinite(r.Y) && float.IsFinite(r.Z), r.ToString());
        Assert.True(Vector3.Distance(r, new Vector3(ax, ay, az)) < 1e-3f);
    }

    [Fact]
    public void Object_ids_are_unique()
    {
        // The set drops duplicates, so a repeated id would make it smaller than 100.
        var ids = Enumerable.Range(0, 100).Select(_ => new Node().InstanceId).ToHashSet();
        Assert.Equal(100, ids.Count);
    }
}
