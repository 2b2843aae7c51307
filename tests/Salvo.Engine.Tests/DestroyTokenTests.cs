/*
 * Checks when a component's DestroyToken is cancelled and what that does to waits linked to it.
 * Destroy only requests the destruction; a later RunFrame carries it out, so the tests look at the
 * token on both sides of that frame. Waiter writes the order of events to a journal owned by the
 * test, and PendingCount shows whether the scheduler still holds a wait.
 */
using Salvo.Engine;
using Salvo.Engine.Devices;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.Tasks;
using Salvo.Engine.Tweens;

namespace Salvo.Engine.Tests;

public class DestroyTokenTests
{
    /// <summary>Waits on its destroy token and journals how the wait ended and what the destruction step saw.</summary>
    private sealed class Waiter : Component
    {
        public required List<string> Journal { get; init; }

        /// <summary>
        /// Starts the wait without holding up the frame; nothing awaits the task, so it is handed
        /// to Forget together with the log.
        /// </summary>
        protected override void OnStart() => Wait().Forget(World.Log);

        private async Task Wait()
        {
            try
            {
                // 100 is far longer than the test runs, so only cancellation can end this wait,
                // and "waited" must not appear in the journal.
                await World.Tasks.Delay(100f, DestroyToken);
                Journal.Add("waited");
            }
            catch (OperationCanceledException)
            {
                Journal.Add("cancelled");
            }
            finally
            {
                Journal.Add("finally");
            }
        }

        /// <summary>
        /// Reads the token during destruction itself, so the entry records whether cancellation had
        /// already happened by then.
        /// </summary>
        protected override void OnDestroyed() => Journal.Add($"destroyed, token cancelled: {DestroyToken.IsCancellationRequested}");
    }

    /// <summary>
    /// The ways a component can come to its end: through its own node, through a node above it, or
    /// alone.
    /// </summary>
    public enum Ending { NodeDestroyed, ParentDestroyed, ComponentDestroyed }

    [Theory]
    [InlineData(Ending.NodeDestroyed)]
    [InlineData(Ending.ParentDestroyed)]
    [InlineData(Ending.ComponentDestroyed)]
    public void The_token_fires_in_the_destroy_step_before_the_destruction_step_and_ends_the_waits_linked_to_it(Ending ending)
    {
        var journal = new List<string>();
        using var rt = TestRuntime.Create();
        var parent = rt.CreateNode("parent");
        var node = rt.CreateNode("waiter", parent);
        var waiter = node.AddComponent(new Waiter { Journal = journal });
        // OnStart has to run before there is a wait to cancel; the count of 1 confirms it.
        rt.RunFrame();
        Assert.Equal(1, rt.Tasks.PendingCount);

        rt.Destroy(ending switch
        {
            Ending.NodeDestroyed => node,
            Ending.ParentDestroyed => parent,
            _ => waiter,
        });
        // Right after the request nothing has changed yet: the token is live and the wait goes on.
        Assert.False(waiter.DestroyToken.IsCancellationRequested);
        Assert.Empty(journal);

        rt.RunFrame();
        // The exact order matters: the cancelled wait runs through its catch and finally before
        // OnDestroyed, so cleanup after a wait comes ahead of the component's own.
        Assert.Equal(new[] { "cancelled", "finally", "destroyed, token cancelled: True" }, journal);
        Assert.Equal(0, rt.Tasks.PendingCount);
    }

    [Fact]
    public void A_delayed_destroy_fires_the_token_only_when_it_is_carried_out()
    {
        using var rt = TestRuntime.Create();
        var idle = rt.CreateNode("n").AddComponent(new Idle());
        // Taken before the request, so the test follows a token handed out while the component was
        // alive.
        var token = idle.DestroyToken;
        rt.Destroy(idle.Node, 0.25f);
        // Two steps of Dt stay short of the 0.25 delay, and the next frame passes it.
        rt.RunFrames(2, TestRuntime.Dt);
        Assert.False(token.IsCancellationRequested);
        rt.RunFrame();
        Assert.True(token.IsCancellationRequested);
    }

    [Fact]
    public void A_destroyed_component_hands_out_a_cancelled_token_and_a_wait_on_it_ends_at_once()
    {
        using var rt = TestRuntime.Create();
        var idle = rt.CreateNode("n").AddComponent(new Idle());
        rt.Destroy(idle.Node);
        rt.RunFrame();
        // The first time this test asks for the token is after destruction, so it must come back
        // cancelled even though nobody held it earlier.
        Assert.True(idle.DestroyToken.IsCancellationRequested);
        var wait = rt.Tasks.Delay(1f, idle.DestroyToken);
        // Checked without running a frame: the wait is already cancelled when returned and is
        // never left pending.
        Assert.True(wait.IsCanceled);
        Assert.Equal(0, rt.Tasks.PendingCount);
    }

    [Fact]
    public void Tokens_of_components_that_live_on_are_untouched()
    {
        using var rt = TestRuntime.Create();
        var keeper = rt.CreateNode("keeper").AddComponent(new Idle());
        var gone = rt.CreateNode("gone").AddComponent(new Idle());
        var kept = keeper.DestroyToken;
        // Reads the token so that the destroyed component has handed one out too, as the keeper
        // has.
        _ = gone.DestroyToken;
        rt.Destroy(gone.Node);
        rt.RunFrame();
        Assert.False(kept.IsCancellationRequested);
        // A fresh read is checked besides the earlier copy, so the keeper must not have switched
        // to a cancelled token.
        Assert.False(keeper.DestroyToken.IsCancellationRequested);
    }
}
