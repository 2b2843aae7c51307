/*
 * Checks how a BaseController and a BaseView work as partners: the view subscribes to its
 * controller and is told of each later initialisation with its parameters. Pair puts both on one
 * node, points them at each other and spawns the node; Frames then advances the runtime so that
 * start and destruction steps take effect. The controller's initialisation type decides whether
 * this happens by itself or waits for a call to Initialize.
 */
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Physics;
using Salvo.Engine.SceneGraph;

namespace Salvo.Game.Tests.framework;

public sealed class TestController : BaseController
{
}

public sealed class TestView : BaseView
{
    /// <summary>
    /// Keeps the very arrays received, so a test can check identity as well as count.
    /// </summary>
    public readonly List<object[]> Calls = new();
    public override void OnControllerInitialized(object[] parameters) => Calls.Add(parameters);
}

public sealed class OtherView : BaseView
{
}

public class ControllerViewTests : GameTestBase
{
    private (TestController controller, TestView view) Pair(EInitializationType type)
    {
        var node = new Node("pair");
        var controller = new TestController { m_initializationType = type };
        var view = new TestView { m_baseController = controller };
        // Both references are set before the spawn, so neither component starts without its
        // partner.
        controller.m_baseView = view;
        node.AddComponent(controller);
        node.AddComponent(view);
        Rt.Spawn(node);
        return (controller, view);
    }

    /// <summary>
    /// AWAKE gives 0 because the controller initialises before the view has subscribed. START comes
    /// after that and gives 1, and METHOD gives 0 because nobody calls Initialize here.
    /// </summary>
    [Theory]
    [InlineData(EInitializationType.AWAKE, 0)]
    [InlineData(EInitializationType.START, 1)]
    [InlineData(EInitializationType.METHOD, 0)]
    public void Views_hear_the_initialisations_made_after_they_subscribed(EInitializationType type, int expectedCalls)
    {
        var (_, view) = Pair(type);
        Frames(2);
        Assert.Equal(expectedCalls, view.Calls.Count);
        if (expectedCalls > 0) Assert.Empty(view.Calls[0]);
    }

    [Fact]
    public void A_method_initialisation_passes_its_parameters_and_a_destroyed_view_hears_no_more()
    {
        var (controller, view) = Pair(EInitializationType.METHOD);
        Frames(1);
        var parameters = new object[] { 3 };
        Assert.True(controller.Initialize(parameters));
        Assert.Same(parameters, Assert.Single(view.Calls));
        Rt.Destroy(view);
        Frames(1);
        // The controller outlives its view and can be initialised again; the count staying at 1
        // shows the view's subscription ended with it.
        controller.Initialize(Array.Empty<object>());
        Assert.Single(view.Calls);
    }

    [Fact]
    public void Partners_of_another_class_read_as_none()
    {
        var (controller, view) = Pair(EInitializationType.METHOD);
        Assert.Same(view, controller.GetView<TestView>());
        // A partner of the wrong class gives null, not a cast exception.
        Assert.Null(controller.GetView<OtherView>());
        Assert.Same(controller, view.GetController<TestController>());
        Assert.Equal(EInitializationType.METHOD, controller.GetInitializationType());
    }

    [Fact]
    public void A_view_without_a_controller_starts_quietly()
    {
        // With no controller set, both subscribing at the start and unsubscribing on destruction
        // must cope with null.
        var node = new Node("lonely");
        node.AddComponent(new TestView());
        Rt.Spawn(node);
        Frames(1);
        Rt.Destroy(node);
        Frames(1);
        Assert.False(EngineObject.IsAlive(node));
    }
}
