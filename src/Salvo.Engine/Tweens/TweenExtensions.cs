/*
 * Forwards calls made on a node or UI component to the TweenRunner of the runtime that object is
 * live in, and returns the Tween handle for what the runner queued. Nothing is written to the
 * object during the call: the runner reads the start value when the tween starts and then drives
 * the property from its tween phase. Delay, id, loops and callbacks are chained on the returned
 * handle.
 */
using System.Numerics;
using Salvo.Engine.Mathematics;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.UI;

namespace Salvo.Engine.Tweens;

/// <summary>One typed tween call per property, on the live object's runtime.</summary>
public static class TweenExtensions
{
    /// <summary>
    /// A node without a runtime throws here, before a tween is rented, so a failed call leaves
    /// nothing queued.
    /// </summary>
    private static TweenRunner RunnerOf(Node node) =>
        (node.Runtime ?? throw new InvalidOperationException($"{node} is not live; it cannot be tweened")).Tweens;

    private static TweenRunner RunnerOf(Component component) => RunnerOf(component.Node);

    public static Tween TweenPosition(this Node node, Vector3 to, float duration) => RunnerOf(node).Move(node, to, duration);
    public static Tween TweenPositionY(this Node node, float to, float duration) => RunnerOf(node).MoveY(node, to, duration);
    public static Tween TweenLocalPosition(this Node node, Vector3 to, float duration) => RunnerOf(node).MoveLocal(node, to, duration);
    public static Tween TweenRotation(this Node node, Quaternion to, float duration) => RunnerOf(node).Rotate(node, to, duration);
    public static Tween TweenLocalRotation(this Node node, Quaternion to, float duration) => RunnerOf(node).RotateLocal(node, to, duration);
    public static Tween TweenScale(this Node node, Vector3 to, float duration) => RunnerOf(node).Scale(node, to, duration);
    /// <summary>
    /// One factor fills the three axes: 2 becomes (2, 2, 2), so a non-uniform scale ends uniform.
    /// </summary>
    public static Tween TweenScale(this Node node, float to, float duration) => RunnerOf(node).Scale(node, new Vector3(to), duration);
    /// <summary>
    /// The runner raises vibrato to at least 1 and clamps elasticity to 0..1.
    /// </summary>
    public static Tween TweenPunchPosition(this Node node, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) => RunnerOf(node).PunchPosition(node, punch, duration, vibrato, elasticity);
    public static Tween TweenPunchScale(this Node node, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) => RunnerOf(node).PunchScale(node, punch, duration, vibrato, elasticity);
    public static Tween TweenJump(this Node node, Vector3 to, float power, int jumps, float duration) => RunnerOf(node).Jump(node, to, power, jumps, duration);
    public static Tween TweenAlpha(this CanvasGroup group, float to, float duration) => RunnerOf(group).Fade(group, to, duration);
    public static Tween TweenFill(this Image image, float to, float duration) => RunnerOf(image).Fill(image, to, duration);
    public static Tween TweenColor(this Image image, Color to, float duration) => RunnerOf(image).Tint(image, to, duration);
}
