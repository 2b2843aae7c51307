using System.Numerics;
using Salvo.Engine;
using Salvo.Engine.Mathematics;
using Salvo.Engine.Rendering;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.Tweens;
using Salvo.Engine.UI;

namespace KESTREL;

/// <summary>Small helpers of the interface and the characters.</summary>
public static class GameUtils
{
    /// <summary>
    /// Cross-fades from panel group <paramref name="a"/> (to alpha 0) to <paramref name="b"/> (to alpha 1) in
    /// <paramref name="duration"/> seconds; either may be null. Input blocking changes only when both fades have
    /// ended: a stops blocking, b starts.
    /// </summary>
    public static void SwitchCanvasGroup(CanvasGroup? a, CanvasGroup? b, float duration, float delay = 0f)
    {
        var sequence = Runtime.Current.Tweens.Sequence();
        if (a is not null) sequence.Insert(delay, a.TweenAlpha(0f, duration));
        if (b is not null) sequence.Insert(delay, b.TweenAlpha(1f, duration));
        sequence.OnComplete(() =>
        {
            if (a is not null) a.BlocksInput = false;
            if (b is not null) b.BlocksInput = true;
        });
    }

    /// <summary>The point's position in the canvas, relative to the canvas pivot.</summary>
    public static Vector2 WorldToCanvasPosition(UIRect canvas, Camera camera, Vector3 worldPosition)
    {
        var viewport = camera.WorldToViewportPoint(worldPosition);
        var size = canvas.Size;
        var pivot = canvas.Pivot;
        return new Vector2(viewport.X * size.X - size.X * pivot.X, viewport.Y * size.Y - size.Y * pivot.Y);
    }

    /// <summary>The unsigned angle, in degrees, between a's forward direction and the direction from a to b.</summary>
    public static float CalculateAngleBetweenTwoTransform(Node aTransform, Node bTransform) =>
        Angles.Angle(aTransform.Forward, bTransform.Position - aTransform.Position);
}
