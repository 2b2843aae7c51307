using System.Numerics;
using Salvo.Engine;
using Salvo.Engine.Navigation;
using Salvo.Engine.Rendering;

namespace KESTREL;

/// <summary>The silhouette a stickman is drawn with, so that kinds of figure read apart at a glance.</summary>
public enum FigureBuild : byte
{
    Standard,
    /// <summary>Thin limbs and body, a smaller head.</summary>
    Slim,
    /// <summary>A dark visor across the face.</summary>
    Visor,
    /// <summary>A tall frame on the back, round the carried column.</summary>
    Frame,
}

/// <summary>
/// What the procedural stickman is doing: a run cycle whose swing grows with <see cref="Speed"/> and whose
/// phase is <see cref="Stride"/>, a dizzy sway while <see cref="Stunned"/>, arms up while <see cref="Falling"/>,
/// and a fall onto its back <see cref="SinceDeath"/> seconds after it died (null while alive).
/// <see cref="Time"/> drives the sway and the flailing. <see cref="Compute"/> is pure math, so the engine
/// only draws the parts it returns.
/// </summary>
public readonly record struct StickmanPose(float Speed, float Stride, float Time, bool Stunned, bool Falling, float? SinceDeath)
{
    public const int PartCount = 6;

    /// <summary>The most parts a build adds to the six (the frame's two rails and its bar).</summary>
    public const int MaxPartCount = PartCount + 3;

    // Proportions of a 1.8-unit figure.
    private const float HipHeight = 0.85f, ShoulderHeight = 1.35f, HeadHeight = 1.6f;
    private const float LimbRadius = 0.09f, LegLength = 0.85f, ArmLength = 0.65f, HeadRadius = 0.2f;

    // The parts of the pose that never change, made once: every stickman is posed every frame.
    private static readonly Matrix4x4 Head = Matrix4x4.CreateScale(HeadRadius * 2f) * Matrix4x4.CreateTranslation(0f, HeadHeight, 0f);
    private static readonly Matrix4x4 Torso = Limb(ShoulderHeight - HipHeight + 0.1f, LimbRadius * 1.3f) * Matrix4x4.CreateTranslation(0f, HipHeight - 0.05f, 0f);
    private static readonly Matrix4x4 Arm = Limb(ArmLength, LimbRadius), Leg = Limb(LegLength, LimbRadius);
    private static readonly Matrix4x4 RightShoulder = Matrix4x4.CreateRotationZ(0.25f) * Matrix4x4.CreateTranslation(0.12f, ShoulderHeight, 0f);
    private static readonly Matrix4x4 LeftShoulder = Matrix4x4.CreateRotationZ(-0.25f) * Matrix4x4.CreateTranslation(-0.12f, ShoulderHeight, 0f);
    private static readonly Matrix4x4 RightHip = Matrix4x4.CreateTranslation(0.1f, HipHeight, 0f);
    private static readonly Matrix4x4 LeftHip = Matrix4x4.CreateTranslation(-0.1f, HipHeight, 0f);

    /// <summary>Writes the six parts (head, body, two arms, two legs) into <paramref name="parts"/>.</summary>
    public void Compute(Span<FigurePart> parts)
    {
        float swing = MathF.Min(1f, Speed) * 0.9f * MathF.Sin(Stride * 2.2f);
        float armLift = 0f, sway = 0f;
        if (Stunned)
        {
            sway = 0.25f * MathF.Sin(Time * 9f);
            swing *= 0.2f;
        }
        if (Falling)
        {
            armLift = 2.6f;
            swing = 0.3f * MathF.Sin(Time * 12f);
        }
        // After death the figure tips backwards over half a second and stays down.
        float fall = SinceDeath is { } t ? MathF.Min(1f, t / 0.5f) * (MathF.PI / 2f) : 0f;
        var rightArm = Arm * Matrix4x4.CreateRotationX(MathF.PI + swing * 0.8f + armLift) * RightShoulder;
        var leftArm = Arm * Matrix4x4.CreateRotationX(MathF.PI - swing * 0.8f + armLift) * LeftShoulder;
        var rightLeg = Leg * Matrix4x4.CreateRotationX(MathF.PI - swing) * RightHip;
        var leftLeg = Leg * Matrix4x4.CreateRotationX(MathF.PI + swing) * LeftHip;
        if (sway == 0f && fall == 0f)
        {
            parts[0] = new FigurePart(MeshKind.Sphere, Head);
            parts[1] = new FigurePart(MeshKind.Cylinder, Torso);
            parts[2] = new FigurePart(MeshKind.Cylinder, rightArm);
            parts[3] = new FigurePart(MeshKind.Cylinder, leftArm);
            parts[4] = new FigurePart(MeshKind.Cylinder, rightLeg);
            parts[5] = new FigurePart(MeshKind.Cylinder, leftLeg);
            return;
        }
        var body = Matrix4x4.CreateRotationZ(sway) * Matrix4x4.CreateRotationX(-fall);
        parts[0] = new FigurePart(MeshKind.Sphere, Head * body);
        parts[1] = new FigurePart(MeshKind.Cylinder, Torso * body);
        parts[2] = new FigurePart(MeshKind.Cylinder, rightArm * body);
        parts[3] = new FigurePart(MeshKind.Cylinder, leftArm * body);
        parts[4] = new FigurePart(MeshKind.Cylinder, rightLeg * body);
        parts[5] = new FigurePart(MeshKind.Cylinder, leftLeg * body);
    }

    private static readonly Matrix4x4 Thin = Matrix4x4.CreateScale(0.62f, 1f, 0.62f), SmallHead = Matrix4x4.CreateScale(0.85f);
    private static readonly Matrix4x4 VisorBand = Matrix4x4.CreateScale(0.46f, 0.11f, 0.2f) * Matrix4x4.CreateTranslation(0f, HeadHeight + 0.03f, 0.12f);
    private const float RailHeight = 2.9f, RailBottom = 0.45f;
    private static readonly Matrix4x4 RightRail = Matrix4x4.CreateScale(0.08f, RailHeight, 0.08f) * Matrix4x4.CreateTranslation(0.3f, RailBottom + RailHeight / 2f, -0.55f);
    private static readonly Matrix4x4 LeftRail = Matrix4x4.CreateScale(0.08f, RailHeight, 0.08f) * Matrix4x4.CreateTranslation(-0.3f, RailBottom + RailHeight / 2f, -0.55f);
    private static readonly Matrix4x4 TopBar = Matrix4x4.CreateScale(0.68f, 0.08f, 0.08f) * Matrix4x4.CreateTranslation(0f, RailBottom + RailHeight, -0.55f);

    /// <summary>
    /// The figure of <paramref name="build"/>: the six parts of <see cref="Compute(Span{FigurePart})"/>, thinned for
    /// a slim build, then the build's own parts, posed with the body. Returns how many parts it wrote (at most
    /// <see cref="MaxPartCount"/>).
    /// </summary>
    public int Compute(Span<FigurePart> parts, FigureBuild build)
    {
        Compute(parts);
        switch (build)
        {
            case FigureBuild.Slim:
                parts[0] = parts[0] with { Local = SmallHead * parts[0].Local };
                for (int i = 1; i < PartCount; i++) parts[i] = parts[i] with { Local = Thin * parts[i].Local };
                return PartCount;
            case FigureBuild.Visor:
                parts[PartCount] = new FigurePart(MeshKind.Box, VisorBand * BodyOf(parts), 0.25f);
                return PartCount + 1;
            case FigureBuild.Frame:
                var body = BodyOf(parts);
                parts[PartCount] = new FigurePart(MeshKind.Box, RightRail * body, 0.55f);
                parts[PartCount + 1] = new FigurePart(MeshKind.Box, LeftRail * body, 0.55f);
                parts[PartCount + 2] = new FigurePart(MeshKind.Box, TopBar * body, 0.55f);
                return PartCount + 3;
            default:
                return PartCount;
        }
    }

    // The sway and the fall that Compute gave the head: the head's local placement times the inverse of its rest one.
    private static Matrix4x4 BodyOf(Span<FigurePart> parts) =>
        Matrix4x4.Invert(Head, out var inverse) ? inverse * parts[0].Local : Matrix4x4.Identity;

    /// <summary>A unit cylinder (base at the origin, up the y axis) stretched to a limb.</summary>
    private static Matrix4x4 Limb(float length, float radius) => Matrix4x4.CreateScale(radius * 2f, length, radius * 2f);
}
