/*
 * Verifies that tweens driven by getter and setter delegates live only as long as the object named
 * as their owner. The main theory crosses each way of making such a tween with each way of losing
 * the owner, then checks that the value freezes, completion does not run and nothing stays active.
 * The other tests cover an owner that survives and an owner that is null.
 */
using Salvo.Engine;
using Salvo.Engine.Mathematics;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.Tweens;

namespace Salvo.Engine.Tests;

public class TweenOwnerTests
{
    public enum OwnerEnd { NodeDestroyed, ParentDestroyed, ComponentDestroyed }

    public enum Made { To, FromTo, ColorTo, InSequence }

    /// <summary>
    /// Pairs four kinds of tween with three endings, giving twelve cases.
    /// </summary>
    public static TheoryData<Made, OwnerEnd> Cases()
    {
        var data = new TheoryData<Made, OwnerEnd>();
        foreach (var made in Enum.GetValues<Made>())
            foreach (var end in Enum.GetValues<OwnerEnd>()) data.Add(made, end);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_getter_and_setter_tween_stops_with_its_owner_without_completing(Made made, OwnerEnd end)
    {
        using var rt = TestRuntime.Create();
        var parent = rt.CreateNode("parent");
        var node = rt.CreateNode("owner", parent);
        var component = node.AddComponent(new Idle());
        // When the parent is destroyed the owner is still the child node, so the tween has to
        // notice a loss that reaches it through the hierarchy.
        EngineObject owner = end == OwnerEnd.ComponentDestroyed ? component : node;
        float value = 0f;
        int completed = 0;
        var tweens = rt.Tweens;
        var tween = made switch
        {
            Made.To => tweens.To(owner, () => value, v => value = v, 1f, 1f),
            Made.FromTo => tweens.FromTo(owner, 0f, 1f, v => value = v, 1f),
            Made.ColorTo => tweens.ColorTo(owner, () => new Color(value, 0f, 0f, 1f), c => value = c.R, new Color(1f, 0f, 0f, 1f), 1f),
            _ => tweens.FromTo(owner, 0f, 1f, v => value = v, 1f),
        };
        // Inside a sequence the callback sits on the sequence, which must not complete either.
        if (made == Made.InSequence) tweens.Sequence().Append(tween).OnComplete(() => completed++);
        else tween.OnComplete(() => completed++);
        rt.RunFrames(3, TestRuntime.Dt);
        // Confirms the tween is mid-way before its owner goes: 0.3 s in, the default ease gives
        // 0.51.
        Assert.InRange(value, 0.1f, 0.9f);

        rt.Destroy(end switch
        {
            OwnerEnd.NodeDestroyed => node,
            OwnerEnd.ParentDestroyed => parent,
            _ => component,
        });
        rt.RunFrame();
        // Read one frame after the request, since destruction is not immediate. The 1.5 s that
        // follow would be ample for a surviving tween to reach 1 and complete.
        float stopped = value;
        rt.RunFrames(15, TestRuntime.Dt);

        Assert.Equal(stopped, value);
        Assert.Equal(0, completed);
        Assert.Equal(0, rt.Tweens.ActiveCount);
    }

    [Fact]
    public void A_tween_whose_owner_lives_on_plays_to_its_end()
    {
        using var rt = TestRuntime.Create();
        var owner = rt.CreateNode("owner");
        rt.CreateNode("other").AddComponent(new Idle());
        float value = 0f;
        rt.Tweens.FromTo(owner, 0f, 1f, v => value = v, 0.5f);
        // Removes an unrelated node, which must not stop the tween owned by the other one.
        rt.Destroy(rt.FindObjectOfType<Idle>()!.Node);
        rt.RunFrames(8, TestRuntime.Dt);
        Assert.Equal(1f, value);
    }

    [Fact]
    public void A_getter_and_setter_tween_without_an_owner_is_refused_by_name()
    {
        using var rt = TestRuntime.Create();
        var error = Assert.Throws<ArgumentNullException>(() => rt.Tweens.FromTo(null!, 0f, 1f, _ => { }, 1f));
        Assert.Equal("owner", error.ParamName);
        // The refusal must come before anything is registered with the runner.
        Assert.Equal(0, rt.Tweens.ActiveCount);
    }
}
