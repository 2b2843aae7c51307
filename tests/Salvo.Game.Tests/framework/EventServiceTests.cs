/*
 * Pins down the rules of the event bus: who hears an event, in what order, and when a registration
 * ends. The static EventService calls go to the EventBus of the runtime current on the calling
 * thread, and each runtime has its own bus. Handlers run synchronously inside DispatchEvent and
 * append to the shared list calls, so its content and order are what most tests compare. A
 * registration can end by removal, by the end of the component that owns the handler, or by a
 * cancelled token.
 */
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Backend;
using Salvo.Engine.Devices;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.Tweens;

namespace Salvo.Game.Tests.framework;

public class EventServiceTests : GameTestBase
{
    /// <summary>
    /// Test cases do not share this list, because each one runs on a new instance of the class.
    /// </summary>
    private readonly List<string> calls = new();

    private void First(GameStateChangedEvent e) => calls.Add("first " + e.GameState);
    private void Second(GameStateChangedEvent e) => calls.Add("second " + e.GameState);
    private void OnBase(BaseEvent e) => calls.Add("base");

    /// <summary>
    /// Goes through the static service, so the bus it reaches depends on which runtime is current
    /// when it is called.
    /// </summary>
    private static void Dispatch(EGameState state = EGameState.STARTED) =>
        EventService.DispatchEvent(new GameStateChangedEvent { GameState = state });

    [Fact]
    public void A_handler_registered_twice_runs_once_and_one_removal_unregisters_it()
    {
        EventService.AddListener<GameStateChangedEvent>(First);
        EventService.AddListener<GameStateChangedEvent>(First);
        Dispatch();
        Assert.Equal(new[] { "first STARTED" }, calls);
        // One removal undoes both registrations, so handlers are not counted: the second
        // AddListener had no effect.
        EventService.RemoveListener<GameStateChangedEvent>(First);
        Dispatch();
        Assert.Single(calls);
        Assert.Equal(0, EventService.ListenerCount<GameStateChangedEvent>());
    }

    [Fact]
    public void The_total_of_listeners_spans_every_event_class_and_counts_a_twice_added_handler_once()
    {
        var bus = EventBus.Of(Rt);
        bus.AddListener<GameStateChangedEvent>(First);
        bus.AddListener<GameStateChangedEvent>(First);
        bus.AddListener<GameStateChangedEvent>(Second);
        bus.AddListener<BaseEvent>(OnBase);
        // First counts once despite being added twice, so First, Second and OnBase make 3 across
        // two event classes.
        Assert.Equal(3, bus.ListenerCount());
        bus.RemoveListener<GameStateChangedEvent>(First);
        Assert.Equal(2, bus.ListenerCount());
        bus.RemoveAllListener();
        Assert.Equal(0, bus.ListenerCount());
    }

    [Fact]
    public void Removing_an_unregistered_handler_changes_nothing()
    {
        // Removal is tried with no listeners at all, and then twice while only another handler is
        // registered. Neither may throw or disturb Second.
        EventService.RemoveListener<GameStateChangedEvent>(First);
        EventService.AddListener<GameStateChangedEvent>(Second);
        EventService.RemoveListener<GameStateChangedEvent>(First);
        EventService.RemoveListener<GameStateChangedEvent>(First);
        Dispatch();
        Assert.Equal(new[] { "second STARTED" }, calls);
    }

    [Fact]
    public void Handlers_run_in_registration_order_and_a_re_registered_one_goes_last()
    {
        EventService.AddListener<GameStateChangedEvent>(First);
        EventService.AddListener<GameStateChangedEvent>(Second);
        Dispatch(EGameState.STAND_BY);
        // Removing and adding again gives up the old place: First led the STAND_BY dispatch and
        // comes after Second for WIN.
        EventService.RemoveListener<GameStateChangedEvent>(First);
        EventService.AddListener<GameStateChangedEvent>(First);
        Dispatch(EGameState.WIN);
        Assert.Equal(new[] { "first STAND_BY", "second STAND_BY", "second WIN", "first WIN" }, calls);
    }

    [Fact]
    public void Delivery_is_by_exact_class_and_unheard_events_are_dropped()
    {
        EventService.AddListener<BaseEvent>(OnBase);
        // A listener for BaseEvent does not hear a GameStateChangedEvent, because the lookup is by
        // the exact event class. The progress event that follows has no listener and is dropped
        // without an error.
        Dispatch();
        EventService.DispatchEvent(new LoadLevelProgressEvent { Name = "x", Progress = 0.5f });
        Assert.Empty(calls);
        EventService.DispatchEvent(new BaseEvent());
        Assert.Equal(new[] { "base" }, calls);
    }

    [Fact]
    public void A_handler_removed_during_a_dispatch_still_runs_in_that_dispatch_only()
    {
        // Removes a handler that is still waiting its turn in the running dispatch. Second runs
        // anyway the first time, so a dispatch works through the handlers it had when it began;
        // the second dispatch no longer includes it.
        void Remover(GameStateChangedEvent e)
        {
            calls.Add("remover");
            EventService.RemoveListener<GameStateChangedEvent>(Second);
        }
        EventService.AddListener<GameStateChangedEvent>(Remover);
        EventService.AddListener<GameStateChangedEvent>(Second);
        Dispatch();
        Dispatch();
        Assert.Equal(new[] { "remover", "second STARTED", "remover" }, calls);
    }

    [Fact]
    public void A_failing_handler_stops_the_dispatch_and_the_failure_reaches_the_dispatcher()
    {
        void Fails(GameStateChangedEvent e) => throw new InvalidOperationException("handler failed");
        EventService.AddListener<GameStateChangedEvent>(Fails);
        EventService.AddListener<GameStateChangedEvent>(Second);
        // Assert.Throws demands this exact type, so the handler's exception must arrive unwrapped.
        // Second is registered later and never runs.
        var error = Assert.Throws<InvalidOperationException>(() => Dispatch());
        Assert.Equal("handler failed", error.Message);
        Assert.Empty(calls);
    }

    [Fact]
    public void Nested_dispatch_runs_to_completion_inside_the_outer_one()
    {
        void Outer(GameStateChangedEvent e)
        {
            calls.Add("outer in");
            // The inner event is delivered before this call returns and is not queued, which is
            // why "inner 3" lands between the two outer entries.
            EventService.DispatchEvent(new LevelStartEvent { Id = 3 });
            calls.Add("outer out");
        }
        void Inner(LevelStartEvent e) => calls.Add("inner " + e.Id);
        EventService.AddListener<GameStateChangedEvent>(Outer);
        EventService.AddListener<LevelStartEvent>(Inner);
        Dispatch();
        Assert.Equal(new[] { "outer in", "inner 3", "outer out" }, calls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DispatchError_delivers_the_event_first_then_fails_when_asked(bool throwError)
    {
        var messages = new List<string>();
        void OnError(ErrorEvent e) => messages.Add(e.Message);
        EventService.AddListener<ErrorEvent>(OnError);
        if (throwError)
        {
            // ThrowsAny accepts any exception class, so only the message is fixed here.
            var error = Assert.ThrowsAny<Exception>(() => ErrorService.DispatchError("Game Settings is null!", true));
            Assert.Equal("Game Settings is null!", error.Message);
        }
        else
        {
            ErrorService.DispatchError("Target Level is null! ID: 3", false);
        }
        // One message in both cases shows that the listener had already been called when the
        // exception was thrown.
        Assert.Single(messages);
    }

    [Fact]
    public void Each_runtime_has_its_own_bus_and_the_static_calls_reach_the_current_one()
    {
        using var other = new Runtime(new HeadlessBackend(Dt), new Log(null), new SeededRandom(2));
        // Enter makes the other runtime current until the scope is disposed; after that the static
        // calls reach Rt again.
        using (other.Enter())
        {
            EventService.AddListener<GameStateChangedEvent>(First);
            Assert.Equal(1, EventService.ListenerCount<GameStateChangedEvent>());
            Assert.Same(EventBus.Of(other), EventBus.Of(Runtime.Current));
        }
        EventService.AddListener<GameStateChangedEvent>(Second);
        Dispatch(EGameState.WIN);
        // Only the dispatch inside this scope reaches First, which was registered on the other
        // bus.
        using (other.Enter()) Dispatch(EGameState.LOSE);
        Assert.Equal(new[] { "second WIN", "first LOSE" }, calls);
        Assert.Equal(1, EventBus.Of(Rt).ListenerCount<GameStateChangedEvent>());
        Assert.Equal(1, EventBus.Of(other).ListenerCount<GameStateChangedEvent>());
    }

    [Fact]
    public void A_dispatch_from_a_frame_reaches_the_bus_of_the_runtime_whose_frame_runs()
    {
        using var other = new Runtime(new HeadlessBackend(Dt), new Log(null), new SeededRandom(2));
        EventBus.Of(Rt).AddListener<GameStateChangedEvent>(First);
        EventBus.Of(other).AddListener<GameStateChangedEvent>(Second);
        // The node belongs to Rt, so its start step runs in a frame of Rt and the event must reach
        // First. Second, on the other runtime's bus, hears nothing.
        Rt.CreateNode("dispatcher").AddComponent(new Dispatcher());
        Frames(1);
        Assert.Equal(new[] { "first STARTED" }, calls);
    }

    private sealed class Dispatcher : Component
    {
        protected override void OnStart() => Dispatch();
    }

    [Fact]
    public void Without_a_runtime_on_the_thread_the_static_calls_fail_instead_of_keeping_handlers_nobody_reaches()
    {
        Exception? failure = null;
        // The current runtime is tied to the thread, so a new thread has none. The exception is
        // caught inside it because an unhandled one would end the test process.
        var thread = new Thread(() =>
        {
            try
            {
                EventService.AddListener<GameStateChangedEvent>(First);
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        thread.Start();
        // Waits for the thread to end, so that failure is set before it is read.
        thread.Join();
        Assert.IsType<InvalidOperationException>(failure);
        Assert.Equal(0, EventService.ListenerCount<GameStateChangedEvent>());
    }

    /// <summary>Listens from its creation step; removes its handler in its destruction step only when told to.</summary>
    private sealed class Listener : Component
    {
        public required List<string> Calls { get; init; }
        public bool RemovesOnDestroy { get; init; }

        /// <summary>
        /// Registers without a token: the bus itself has to connect the handler with this component
        /// and drop it when the component ends.
        /// </summary>
        protected override void OnCreate() => EventService.AddListener<GameStateChangedEvent>(OnGameStateChanged);

        private void OnGameStateChanged(GameStateChangedEvent e) => Calls.Add($"{Node.Name} {e.GameState}");

        protected override void OnDestroyed()
        {
            // Naming the method again creates another delegate, but it equals the registered one
            // because target and method are the same.
            if (RemovesOnDestroy) EventService.RemoveListener<GameStateChangedEvent>(OnGameStateChanged);
        }
    }

    /// <summary>
    /// Selects what is destroyed: the listener's node, the component alone, or the parent, which
    /// takes the listener's node down with it.
    /// </summary>
    public enum ListenerEnd { NodeDestroyed, ComponentDestroyed, ParentDestroyed }

    /// <summary>
    /// In the cases with true the component also removes its handler itself, and the two ways of
    /// ending it must not collide.
    /// </summary>
    [Theory]
    [InlineData(ListenerEnd.NodeDestroyed, false)]
    [InlineData(ListenerEnd.ComponentDestroyed, false)]
    [InlineData(ListenerEnd.ParentDestroyed, false)]
    [InlineData(ListenerEnd.NodeDestroyed, true)]
    [InlineData(ListenerEnd.ComponentDestroyed, true)]
    public void A_components_handler_ends_with_the_component_whether_or_not_it_removes_it_itself(ListenerEnd end, bool removesOnDestroy)
    {
        var parent = Rt.CreateNode("parent");
        var gone = Rt.CreateNode("gone", parent).AddComponent(new Listener { Calls = calls, RemovesOnDestroy = removesOnDestroy });
        // This listener is never destroyed and must go on hearing events, so the clean-up may
        // affect only the component that ended.
        Rt.CreateNode("kept").AddComponent(new Listener { Calls = calls, RemovesOnDestroy = removesOnDestroy });
        Frames(1);
        Dispatch(EGameState.STARTED);

        Rt.Destroy(end switch
        {
            ListenerEnd.NodeDestroyed => gone.Node,
            ListenerEnd.ComponentDestroyed => gone,
            _ => parent,
        });
        // Gives the runtime a frame to carry out the destruction before the next event goes out.
        Frames(1);
        Dispatch(EGameState.WIN);

        Assert.Equal(new[] { "gone STARTED", "kept STARTED", "kept WIN" }, calls);
        Assert.Equal(1, EventService.ListenerCount<GameStateChangedEvent>());
    }

    [Fact]
    public void A_handler_registered_until_a_token_ends_with_it_and_an_ended_token_registers_nothing()
    {
        using var lifetime = new CancellationTokenSource();
        // A local function belongs to no component, so the token is what ends its registration.
        void Closure(GameStateChangedEvent e) => calls.Add("closure " + e.GameState);
        EventService.AddListener<GameStateChangedEvent>(Closure, lifetime.Token);
        Dispatch(EGameState.STARTED);
        lifetime.Cancel();
        Dispatch(EGameState.WIN);
        // The token is already cancelled, so this call must register nothing; otherwise the LOSE
        // event would be heard.
        EventService.AddListener<GameStateChangedEvent>(Closure, lifetime.Token);
        Dispatch(EGameState.LOSE);

        Assert.Equal(new[] { "closure STARTED" }, calls);
        Assert.Equal(0, EventService.ListenerCount<GameStateChangedEvent>());
    }

    [Fact]
    public void A_handler_removed_by_hand_and_registered_again_is_not_ended_by_the_first_lifetime()
    {
        using var first = new CancellationTokenSource();
        EventService.AddListener<GameStateChangedEvent>(First, first.Token);
        EventService.RemoveListener<GameStateChangedEvent>(First);
        // The second registration has no token. Cancelling the first token must not remove it,
        // though the handler is the same, so a token ends only the registration it was given for.
        EventService.AddListener<GameStateChangedEvent>(First);
        first.Cancel();
        Dispatch();
        Assert.Equal(new[] { "first STARTED" }, calls);
    }
}
