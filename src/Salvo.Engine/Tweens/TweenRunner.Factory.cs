using System.Numerics;
using Salvo.Engine.Mathematics;
using Salvo.Engine.Rendering;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.UI;

namespace Salvo.Engine.Tweens;

public sealed partial class TweenRunner
{
    /// <summary>
    /// Tweens a float through a getter and a setter; the getter is read once, when the tween starts. The tween
    /// stops, without completing, once <paramref name="owner"/> (the node or component the setter writes to) is destroyed.
    /// </summary>
    public Tween To(EngineObject owner, Func<float> getter, Action<float> setter, float to, float duration)
    {
        var core = Rent(TweenKind.Float, OwnerOf(owner), duration);
        core.FloatGetter = getter;
        core.FloatSetter = setter;
        core.To.X = to;
        return new Tween(this, core);
    }

    /// <summary>Tweens a float from a given value, without reading a start value; it stops with <paramref name="owner"/>.</summary>
    public Tween FromTo(EngineObject owner, float from, float to, Action<float> setter, float duration)
    {
        var core = Rent(TweenKind.Float, OwnerOf(owner), duration);
        core.FloatSetter = setter;
        core.From.X = from;
        core.To.X = to;
        core.HasFrom = true;
        return new Tween(this, core);
    }

    /// <summary>Tweens a colour through a getter and a setter; it stops with <paramref name="owner"/>.</summary>
    public Tween ColorTo(EngineObject owner, Func<Color> getter, Action<Color> setter, Color to, float duration)
    {
        var core = Rent(TweenKind.ColorValue, OwnerOf(owner), duration);
        core.ColorGetter = getter;
        core.ColorSetter = setter;
        core.To = new Vector4(to.R, to.G, to.B, to.A);
        return new Tween(this, core);
    }

    public Tween Move(Node node, Vector3 to, float duration) => Vector(TweenKind.Position, node, to, duration);

    /// <summary>Moves only the world height; x and z stay free for other tweens to drive.</summary>
    public Tween MoveY(Node node, float to, float duration)
    {
        var core = Rent(TweenKind.PositionY, node, duration);
        core.To.X = to;
        return new Tween(this, core);
    }

    public Tween MoveLocal(Node node, Vector3 to, float duration) => Vector(TweenKind.LocalPosition, node, to, duration);

    public Tween Scale(Node node, Vector3 to, float duration) => Vector(TweenKind.Scale, node, to, duration);

    /// <summary>Turns to a world rotation the shortest way.</summary>
    public Tween Rotate(Node node, Quaternion to, float duration) => RotationTween(TweenKind.Rotation, node, to, duration);

    /// <summary>Turns to a local rotation the shortest way.</summary>
    public Tween RotateLocal(Node node, Quaternion to, float duration) => RotationTween(TweenKind.LocalRotation, node, to, duration);

    /// <summary>Shakes the local position by <paramref name="punch"/> and settles back where it started.</summary>
    public Tween PunchPosition(Node node, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(TweenKind.PunchPosition, node, punch, duration, vibrato, elasticity);

    /// <summary>Pulses the local scale by <paramref name="punch"/> and settles back where it started.</summary>
    public Tween PunchScale(Node node, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(TweenKind.PunchScale, node, punch, duration, vibrato, elasticity);

    /// <summary>Moves to a world position in <paramref name="jumps"/> hops that rise <paramref name="power"/> above the straight path.</summary>
    public Tween Jump(Node node, Vector3 to, float power, int jumps, float duration)
    {
        var core = Rent(TweenKind.Jump, node, duration);
        core.To = new Vector4(to, 0f);
        core.Param0 = power;
        core.Param1 = Math.Max(1, jumps);
        return new Tween(this, core);
    }

    public Tween Fade(CanvasGroup group, float to, float duration)
    {
        var core = Rent(TweenKind.Alpha, group, duration);
        core.To.X = to;
        return new Tween(this, core);
    }

    public Tween Fill(Image image, float to, float duration)
    {
        var core = Rent(TweenKind.FillAmount, image, duration);
        core.To.X = to;
        return new Tween(this, core);
    }

    public Tween Tint(Image image, Color to, float duration)
    {
        var core = Rent(TweenKind.ImageColor, image, duration);
        core.To = new Vector4(to.R, to.G, to.B, to.A);
        return new Tween(this, core);
    }

    /// <summary>Tints a material; every renderer sharing it changes with it.</summary>
    public Tween Tint(Material material, Color to, float duration)
    {
        var core = Rent(TweenKind.MaterialColor, material, duration);
        core.To = new Vector4(to.R, to.G, to.B, to.A);
        return new Tween(this, core);
    }

    /// <summary>An empty sequence; it starts advancing in this frame's tween phase.</summary>
    public Sequence Sequence()
    {
        var core = Rent(TweenKind.Sequence, null, 0f);
        core.Ease = Ease.Linear;
        return new Sequence(this, core);
    }

    /// <summary>A tween that only raises its completion, after its delay.</summary>
    public Tween Callback(Action callback)
    {
        var core = Rent(TweenKind.Callback, null, 0f);
        core.OnComplete = callback;
        return new Tween(this, core);
    }

    public Tween Interval(float seconds) => new(this, Rent(TweenKind.Interval, null, seconds));

    // A getter and setter reach anything, so the tween cannot tell on its own when what they write is gone.
    private static EngineObject OwnerOf(EngineObject owner) =>
        owner ?? throw new ArgumentNullException(nameof(owner), "a tween through a getter and setter needs the node or component it stops with");

    private Tween Vector(TweenKind kind, Node node, Vector3 to, float duration)
    {
        var core = Rent(kind, node, duration);
        core.To = new Vector4(to, 0f);
        return new Tween(this, core);
    }

    private Tween RotationTween(TweenKind kind, Node node, Quaternion to, float duration)
    {
        var core = Rent(kind, node, duration);
        core.RotationTo = Quaternion.Normalize(to);
        return new Tween(this, core);
    }

    private Tween Punch(TweenKind kind, Node node, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        var core = Rent(kind, node, duration);
        core.To = new Vector4(punch, 0f);
        core.Param0 = Math.Max(1, vibrato);
        core.Param1 = Math.Clamp(elasticity, 0f, 1f);
        core.Ease = Ease.Linear;
        return new Tween(this, core);
    }
}
