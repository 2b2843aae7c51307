using Salvo.Engine;
using Salvo.Engine.Rendering;

namespace KESTREL;

/// <summary>
/// The one place where the stickman's animator parameters meet the engine's drawing: "Speed" paces the run
/// cycle, "IsStun" sways, "IsFalling" raises the arms and the "Death" trigger tips the figure over. Its renderer
/// draws the parts of that pose in the figure's <see cref="Build"/>.
/// </summary>
public sealed class StickmanAnimation(Animator animator) : IFigure
{
    public FigureBuild Build { get; set; }

    /// <summary>An animator whose run cycle advances with the stickman's speed.</summary>
    public static Animator CreateAnimator() => new() { StrideParameter = CommonTypes.ANIMATOR_SPEED };

    public StickmanPose Pose => new(
        animator.GetFloat(CommonTypes.ANIMATOR_SPEED), animator.Stride, animator.Time,
        animator.GetBool(CommonTypes.ANIMATOR_IS_STUN), animator.GetBool(CommonTypes.ANIMATOR_IS_FALLING),
        animator.SinceTrigger(CommonTypes.ANIMATOR_DEATH));

    public int WriteParts(Span<FigurePart> parts) => Pose.Compute(parts, Build);
}
