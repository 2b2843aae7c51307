/*
 * Turns a tween's progress into a value and writes it to the target. CaptureFrom runs once, when
 * the tween starts, unless a start value was given; Apply then runs with progress in which loops
 * and yoyo are already resolved. Both switch on Kind and cast Target unchecked, so the factory
 * must pair each kind with the right target type. From and To are shared slots: scalars use only
 * X, while rotations have their own quaternion fields.
 */
using System.Numerics;
using Salvo.Engine.Mathematics;
using Salvo.Engine.Rendering;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.UI;

namespace Salvo.Engine.Tweens;

/// <summary>How each kind of tween reads its start value and writes the value for a point of its run.</summary>
public sealed partial class TweenRunner
{
    /// <summary>
    /// Later loops reuse what is stored here, so a restarting tween returns to its first start
    /// value. Sequences, callbacks and intervals match no case and capture nothing.
    /// </summary>
    private static void CaptureFrom(TweenCore core)
    {
        switch (core.Kind)
        {
            case TweenKind.Position:
            case TweenKind.Jump:
                core.From = new Vector4(((Node)core.Target!).Position, 0f);
                break;
            // The height is kept in X, the scalar slot, where Apply and the factory also expect
            // it.
            case TweenKind.PositionY:
                core.From.X = ((Node)core.Target!).Position.Y;
                break;
            case TweenKind.LocalPosition:
            case TweenKind.PunchPosition:
                core.From = new Vector4(((Node)core.Target!).LocalPosition, 0f);
                break;
            case TweenKind.Scale:
            case TweenKind.PunchScale:
                core.From = new Vector4(((Node)core.Target!).LocalScale, 0f);
                break;
            case TweenKind.Rotation:
                core.RotationFrom = ((Node)core.Target!).Rotation;
                break;
            case TweenKind.LocalRotation:
                core.RotationFrom = ((Node)core.Target!).LocalRotation;
                break;
            case TweenKind.Alpha:
                core.From.X = ((CanvasGroup)core.Target!).Alpha;
                break;
            case TweenKind.FillAmount:
                core.From.X = ((Image)core.Target!).FillAmount;
                break;
            case TweenKind.ImageColor:
                core.From = ToVector(((Image)core.Target!).Color);
                break;
            case TweenKind.MaterialColor:
                core.From = ToVector(((Material)core.Target!).Color);
                break;
            // A float tween made without a getter has HasFrom set, so it does not get here.
            case TweenKind.Float:
                core.From.X = core.FloatGetter!();
                break;
            case TweenKind.ColorValue:
                core.From = ToVector(core.ColorGetter!());
                break;
        }
    }

    /// <summary>Writes the value at raw progress <paramref name="fraction"/> (0..1) of one loop.</summary>
    private static void Apply(TweenCore core, float fraction)
    {
        float e = Easing.Evaluate(core.Ease, fraction);
        switch (core.Kind)
        {
            // Reached from a jump to the end or from a sequence; a top-level float tween in
            // mid-run is written by RunFloat or Advance instead.
            case TweenKind.Float:
                core.FloatSetter!(core.From.X + (core.To.X - core.From.X) * e);
                break;
            case TweenKind.Position:
                ((Node)core.Target!).Position = Lerp3(core, e);
                break;
            case TweenKind.PositionY:
                // Reads the current position at each step and replaces only Y, so X and Z written
                // by other tweens survive.
                var node = (Node)core.Target!;
                node.Position = node.Position with { Y = core.From.X + (core.To.X - core.From.X) * e };
                break;
            case TweenKind.LocalPosition:
                ((Node)core.Target!).LocalPosition = Lerp3(core, e);
                break;
            case TweenKind.Scale:
                ((Node)core.Target!).LocalScale = Lerp3(core, e);
                break;
            case TweenKind.Rotation:
                ((Node)core.Target!).Rotation = Quaternion.Slerp(core.RotationFrom, core.RotationTo, e);
                break;
            case TweenKind.LocalRotation:
                ((Node)core.Target!).LocalRotation = Quaternion.Slerp(core.RotationFrom, core.RotationTo, e);
                break;
            // The offset is added to the captured start, not the current value, so steps do not
            // accumulate. It takes the raw fraction, leaving the ease out.
            case TweenKind.PunchPosition:
                ((Node)core.Target!).LocalPosition = new Vector3(core.From.X, core.From.Y, core.From.Z) + PunchOffset(core, fraction);
                break;
            case TweenKind.PunchScale:
                ((Node)core.Target!).LocalScale = new Vector3(core.From.X, core.From.Y, core.From.Z) + PunchOffset(core, fraction);
                break;
            case TweenKind.Jump:
                // The path is eased but the hops run on raw progress, so they last equally long.
                // With 2 jumps and power 3, fraction 0.25 gives hop 0.5 and a rise of 3 * 4 * 0.5
                // * 0.5 = 3; at 0.5 the hop is 0 and the node touches the path.
                var position = Lerp3(core, e);
                float hop = fraction >= 1f ? 0f : (fraction * core.Param1) % 1f;
                position.Y += core.Param0 * 4f * hop * (1f - hop);
                ((Node)core.Target!).Position = position;
                break;
            case TweenKind.Alpha:
                ((CanvasGroup)core.Target!).Alpha = core.From.X + (core.To.X - core.From.X) * e;
                break;
            case TweenKind.FillAmount:
                ((Image)core.Target!).FillAmount = core.From.X + (core.To.X - core.From.X) * e;
                break;
            case TweenKind.ImageColor:
                ((Image)core.Target!).Color = ToColor(Vector4.Lerp(core.From, core.To, e));
                break;
            case TweenKind.MaterialColor:
                ((Material)core.Target!).Color = ToColor(Vector4.Lerp(core.From, core.To, e));
                break;
            case TweenKind.ColorValue:
                core.ColorSetter!(ToColor(Vector4.Lerp(core.From, core.To, e)));
                break;
        }
    }

    /// <summary>
    /// Not for punches, whose To holds an offset rather than an end value.
    /// </summary>
    private static Vector3 Lerp3(TweenCore core, float e)
    {
        var v = Vector4.Lerp(core.From, core.To, e);
        return new Vector3(v.X, v.Y, v.Z);
    }

    /// <summary>A decaying shake: <see cref="TweenCore.Param0"/> oscillations, the far side scaled by the elasticity.</summary>
    private static Vector3 PunchOffset(TweenCore core, float fraction)
    {
        if (fraction >= 1f) return Vector3.Zero;
        // Param0 counts half waves. With 10 of them, fraction 0.05 gives sine 1 and 95% of the
        // punch; 0.15 gives -1, so 85% the other way at elasticity 1, or none at 0.
        float wave = MathF.Sin(fraction * MathF.PI * core.Param0);
        if (wave < 0f) wave *= core.Param1;
        return new Vector3(core.To.X, core.To.Y, core.To.Z) * (wave * (1f - fraction));
    }

    /// <summary>
    /// The channel order must match ToColor and the To vectors built in the factory.
    /// </summary>
    private static Vector4 ToVector(Color c) => new(c.R, c.G, c.B, c.A);
    private static Color ToColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
