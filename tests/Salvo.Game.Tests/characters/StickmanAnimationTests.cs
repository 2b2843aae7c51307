/*
 * Checks the way from animator parameters to the drawn stickman at each stage. A StickmanAnimation
 * reads its Animator and yields a StickmanPose, the pose computes the figure's parts, and the
 * renderer's batches carry those parts to the screen. The tests set parameters, run frames and
 * then look at the pose, at the computed parts or at the batches. One of them loads the showcase
 * scene instead, where each figure has its own animator.
 */
using System.Numerics;
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Mathematics;
using Salvo.Engine.Rendering;
using Salvo.Engine.SceneGraph;

namespace Salvo.Game.Tests.characters;

public sealed class StickmanAnimationTests : GameTestBase
{
    [Theory]
    [InlineData(0f, false, false, false)]
    [InlineData(0.8f, false, false, false)]
    [InlineData(1f, true, false, false)]
    [InlineData(0f, false, true, false)]
    [InlineData(0.5f, false, false, true)]
    [InlineData(1f, true, true, true)]
    public void The_animator_parameters_become_the_pose_the_renderer_draws(float speed, bool stunned, bool falling, bool dead)
    {
        var node = new Node("figure");
        var animator = node.AddComponent(StickmanAnimation.CreateAnimator());
        var renderer = node.AddComponent(new Renderer { Figure = new StickmanAnimation(animator) });
        Rt.Spawn(node);
        animator.SetFloat(CommonTypes.ANIMATOR_SPEED, speed);
        animator.SetBool(CommonTypes.ANIMATOR_IS_STUN, stunned);
        animator.SetBool(CommonTypes.ANIMATOR_IS_FALLING, falling);
        if (dead) animator.SetTrigger(CommonTypes.ANIMATOR_DEATH);
        Frames(30);

        var pose = ((StickmanAnimation)renderer.Figure!).Pose;
        Assert.Equal(speed, pose.Speed);
        // 30 frames at 60 a second make half a second. Stride grows by speed times time, so a
        // speed of 0.8 gives 0.4 and standing still gives 0.
        Assert.Equal(0.5f, pose.Time, 3);
        Assert.Equal(speed * 0.5f, pose.Stride, 3);
        Assert.Equal(stunned, pose.Stunned);
        Assert.Equal(falling, pose.Falling);
        // Death is a trigger, so the pose carries the time since it was set instead of a flag;
        // null means alive.
        if (dead) Assert.Equal(0.5f, pose.SinceDeath!.Value, 3);
        else Assert.Null(pose.SinceDeath);
    }

    [Theory]
    [InlineData("Runner", true, false, false, false)]
    [InlineData("Dizzy", false, true, false, false)]
    [InlineData("Jumper", false, false, true, false)]
    [InlineData("Fallen", false, false, false, true)]
    public void Authored_stickmen_draw_the_pose_of_their_own_animator_with_a_shadow(string name, bool running, bool stunned, bool falling, bool dead)
    {
        // The scene has to be registered before it can be loaded by name; the 40 frames then give
        // the running figure time to build up a stride.
        Rt.Scenes.Register(ShowcaseScene.Definition(StandardRegistry.Create()));
        Rt.Scenes.LoadNow(ShowcaseScene.Name);
        Frames(40);

        var figure = Rt.Scenes.ActiveScene.Roots.Single(n => n.Name == name);
        var renderer = figure.GetComponentInChildren<Renderer>()!;
        var animation = Assert.IsType<StickmanAnimation>(renderer.Figure);
        Assert.True(renderer.ShadowSize > 0f);
        Assert.True(Rt.Render.IsRegistered(renderer));
        var pose = animation.Pose;
        Assert.Equal(running, pose.Speed > 0f && pose.Stride > 0f);
        Assert.Equal(stunned, pose.Stunned);
        Assert.Equal(falling, pose.Falling);
        Assert.Equal(dead, pose.SinceDeath is not null);
    }

    [Fact]
    public void Stickman_poses_follow_the_animator()
    {
        Span<FigurePart> idle = new FigurePart[StickmanPose.PartCount];
        Span<FigurePart> running = new FigurePart[StickmanPose.PartCount];
        Span<FigurePart> dead = new FigurePart[StickmanPose.PartCount];
        // Idle and running differ in the first argument alone, so any change in the legs comes
        // from the speed. The last argument puts the dead figure two seconds past its death.
        new StickmanPose(0f, 0.7f, 1f, false, false, null).Compute(idle);
        new StickmanPose(1f, 0.7f, 1f, false, false, null).Compute(running);
        new StickmanPose(0f, 0f, 1f, false, false, 2f).Compute(dead);
        // Standing, the head is on top; running swings the legs apart; dead, the head is down on the ground.
        Assert.Equal(1.6f, idle[0].Local.Translation.Y, 2);
        Assert.True(Vector3.Distance(running[4].Local.Translation, running[5].Local.Translation) > 0f);
        Assert.NotEqual(idle[4].Local, running[4].Local);
        Assert.True(dead[0].Local.Translation.Y < 0.3f);
    }

    [Fact]
    public void A_stickman_is_drawn_as_its_posed_parts_in_its_colour()
    {
        var colour = new Color(0.9f, 0.2f, 0.1f);
        var node = new Node("figure") { Position = new Vector3(4f, 0f, -2f) };
        var animator = node.AddComponent(StickmanAnimation.CreateAnimator());
        node.AddComponent(new Renderer { Material = new Material("figure", colour), Figure = new StickmanAnimation(animator) });
        Rt.Spawn(node);
        Frames(1);

        // Single also demands that the figure's spheres share one batch and its cylinders another.
        var head = Rt.Render.Batches.ToArray().Single(b => b.Mesh == MeshKind.Sphere);
        var limbs = Rt.Render.Batches.ToArray().Single(b => b.Mesh == MeshKind.Cylinder);
        Assert.Equal(1, head.Count);
        Assert.Equal(5, limbs.Count);
        Assert.All(limbs.Colors.ToArray(), c => Assert.Equal(colour, c));
        // The node's position plus the standing head height: (4, 0, -2) raised by 1.6.
        Assert.Equal(new Vector3(4f, 1.6f, -2f), head.Transforms[0].Translation);

        // Copied because the batch is refilled as later frames are drawn; without the copy the
        // comparison below would set the new transforms against themselves.
        var standing = limbs.Transforms.ToArray();
        animator.SetFloat(CommonTypes.ANIMATOR_SPEED, 1f);
        Frames(10);
        Assert.NotEqual(standing, limbs.Transforms.ToArray());
        animator.SetTrigger(CommonTypes.ANIMATOR_DEATH);
        Frames(60);
        Assert.True(head.Transforms[0].Translation.Y < 0.3f, "a dead figure lies with its head on the ground");
    }
}
