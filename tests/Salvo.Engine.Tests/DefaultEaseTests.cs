/*
 * Runs one tween per kind name and compares its progress at half time with a single expected
 * value. The switch starts the tween and hands back a function that reads the changed property as
 * a share of its way, from 0 to 1. Frames are run between starting and reading, so that function
 * must be called late, not when the tween is made.
 */
using System.Numerics;
using Salvo.Engine;
using Salvo.Engine.Mathematics;
using Salvo.Engine.Rendering;
using Salvo.Engine.Tweens;
using Salvo.Engine.UI;

namespace Salvo.Engine.Tests;

/// <summary>
/// Every property tween that is not told otherwise eases out: half way through its time it has covered three
/// quarters of its way. Each kind stores its value its own way, so each kind is checked on its own.
/// </summary>
public class DefaultEaseTests
{
    /// <summary>
    /// Quadratic ease out at t = 0.5: 1 - (1 - 0.5) * (1 - 0.5) = 0.75. A linear tween would give
    /// 0.5.
    /// </summary>
    private const float OutQuadAtHalf = 0.75f;

    /// <summary>
    /// Each name must have an arm in the switch below; one without an arm throws and fails its
    /// case.
    /// </summary>
    public static TheoryData<string> Kinds() => new()
    {
        "position", "position y", "local position", "scale", "rotation", "local rotation",
        "alpha", "fill", "image colour", "material colour", "colour value", "float", "jump",
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_tween_without_an_ease_covers_three_quarters_of_its_way_at_half_time(string kind)
    {
        using var rt = TestRuntime.Create();
        var node = rt.CreateNode("n");
        var group = rt.CreateNode("g").AddComponent<CanvasGroup>();
        var image = rt.CreateNode("i").AddComponent<Image>();
        var material = new Material("m", new Color(0f, 0f, 0f, 1f));
        // The driven values are set to 0 here so that progress can be read from them directly,
        // without subtracting a start value.
        image.Color = new Color(0f, 0f, 0f, 1f);
        image.FillAmount = 0f;
        group.Alpha = 0f;
        // This local and the next are captured by the tween's getter and setter and by the
        // progress function, so all of them work on the same variable.
        Color colour = new(0f, 0f, 0f, 1f);
        float value = 0f;

        // Only the matching arm runs, so one tween is active per case. Each reading is divided by
        // the distance to cover: scale goes from 1 to 5, so 4 reads as (4 - 1) / 4 = 0.75, and a
        // turn of 80 degrees should stand at 60. The jump is read along X only, which leaves its
        // height out.
        var progress = kind switch
        {
            "position" => Start(node.TweenPosition(new Vector3(4f, 0f, 0f), 1f), () => node.Position.X / 4f),
            "position y" => Start(node.TweenPositionY(4f, 1f), () => node.Position.Y / 4f),
            "local position" => Start(node.TweenLocalPosition(new Vector3(0f, 0f, 4f), 1f), () => node.LocalPosition.Z / 4f),
            "scale" => Start(node.TweenScale(5f, 1f), () => (node.LocalScale.X - 1f) / 4f),
            "rotation" => Start(node.TweenRotation(Angles.Euler(0f, 80f, 0f), 1f), () => Angles.Angle(Quaternion.Identity, node.Rotation) / 80f),
            "local rotation" => Start(node.TweenLocalRotation(Angles.Euler(80f, 0f, 0f), 1f), () => Angles.Angle(Quaternion.Identity, node.LocalRotation) / 80f),
            "alpha" => Start(group.TweenAlpha(1f, 1f), () => group.Alpha),
            "fill" => Start(image.TweenFill(1f, 1f), () => image.FillAmount),
            "image colour" => Start(image.TweenColor(new Color(1f, 0f, 0f, 1f), 1f), () => image.Color.R),
            "material colour" => Start(rt.Tweens.Tint(material, new Color(0f, 1f, 0f, 1f), 1f), () => material.Color.G),
            "colour value" => Start(rt.Tweens.ColorTo(node, () => colour, c => colour = c, new Color(0f, 0f, 1f, 1f), 1f), () => colour.B),
            "float" => Start(rt.Tweens.To(node, () => value, v => value = v, 1f, 1f), () => value),
            "jump" => Start(node.TweenJump(new Vector3(4f, 0f, 0f), 1f, 1, 1f), () => node.Position.X / 4f),
            _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
        };

        // Five steps of Dt have to add up to half of the tweens' duration of 1; a different Dt
        // would need a different count.
        rt.RunFrames(5, TestRuntime.Dt);

        Assert.Equal(OutQuadAtHalf, progress(), 2);
    }

    /// <summary>
    /// The tween argument is not used: evaluating it at the call is what starts the tween, and this
    /// only lets each arm do that and return its reader in one expression.
    /// </summary>
    private static Func<float> Start(Tween _, Func<float> progress) => progress;
}
