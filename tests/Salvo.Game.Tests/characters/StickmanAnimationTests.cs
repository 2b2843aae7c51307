using KESTREL;
using Salvo.Engine;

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
        var renderer = node.AddComponent(new Renderer { Mesh = MeshKind.Stickman, Pose = new StickmanAnimation(animator) });
        Rt.Spawn(node);
        animator.SetFloat(CommonTypes.ANIMATOR_SPEED, speed);
        animator.SetBool(CommonTypes.ANIMATOR_IS_STUN, stunned);
        animator.SetBool(CommonTypes.ANIMATOR_IS_FALLING, falling);
        if (dead) animator.SetTrigger(CommonTypes.ANIMATOR_DEATH);
        Frames(30);

        var pose = renderer.Pose!.Pose;
        Assert.Equal(speed, pose.Speed);
        Assert.Equal(0.5f, pose.Time, 3);
        Assert.Equal(speed * 0.5f, pose.Stride, 3);
        Assert.Equal(stunned, pose.Stunned);
        Assert.Equal(falling, pose.Falling);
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
        Rt.Scenes.Register(ShowcaseScene.Definition(StandardRegistry.Create()));
        Rt.Scenes.LoadNow(ShowcaseScene.Name);
        Frames(40);

        var figure = Rt.Scenes.ActiveScene.Roots.Single(n => n.Name == name);
        var renderer = figure.GetComponentInChildren<Renderer>()!;
        Assert.Equal(MeshKind.Stickman, renderer.Mesh);
        Assert.True(renderer.ShadowSize > 0f);
        Assert.True(Rt.Render.IsRegistered(renderer));
        var pose = renderer.Pose!.Pose;
        Assert.Equal(running, pose.Speed > 0f && pose.Stride > 0f);
        Assert.Equal(stunned, pose.Stunned);
        Assert.Equal(falling, pose.Falling);
        Assert.Equal(dead, pose.SinceDeath is not null);
    }
}
