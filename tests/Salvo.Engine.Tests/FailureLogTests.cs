/*
 * Plants a throw at five points where the engine runs code handed to it, then runs three frames
 * and expects exactly one error line for it. If a failure escaped its frame, RunFrames would throw
 * and the test would fail there.
 */
using Salvo.Engine.Backend;
using Salvo.Engine.Devices;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.Tasks;
using Salvo.Engine.Tweens;

namespace Salvo.Engine.Tests;

/// <summary>A failure contained in its frame is logged whole: its type and its inner failure, not just its message.</summary>
public class FailureLogTests
{
    private static InvalidOperationException Failure() => new InvalidOperationException("outer failure", new FormatException("inner cause"));

    public static TheoryData<string> Places => new() { "create", "update", "tween callback", "tween setter", "task" };

    [Theory]
    [MemberData(nameof(Places))]
    public void A_contained_failure_is_logged_with_its_type_and_inner_exception(string place)
    {
        var log = new Log(null);
        var errors = new List<string>();
        // The handler keeps error lines only, so ordinary log output cannot disturb the count.
        log.LineWritten += (level, line) => { if (level == LogLevel.Error) errors.Add(line); };
        using var rt = new Runtime(new HeadlessBackend(), log);
        var node = rt.CreateNode("n");
        switch (place)
        {
            case "create": node.AddComponent(new Throwing { InCreate = true }); break;
            case "update": node.AddComponent(new Throwing()); break;
            // At 1/60 s a frame, 0.02 s is passed on the second frame, so the callback fires
            // within the three that are run.
            case "tween callback": rt.Tweens.FromTo(node, 0f, 1f, _ => { }, 0.02f).OnComplete(() => throw Failure()); break;
            // The tween would outlast the three frames, so the single expected line also shows
            // that a setter that threw is not called and logged again each frame.
            case "tween setter": rt.Tweens.FromTo(node, 0f, 1f, _ => throw Failure(), 0.5f); break;
            case "task": Fail(rt).Forget(log); break;
        }
        rt.RunFrames(3, 1f / 60f);

        var line = Assert.Single(errors, e => e.Contains("outer failure"));
        // Neither type name appears in the two messages, so these checks fail if only the message
        // text is logged.
        Assert.Contains(nameof(InvalidOperationException), line);
        Assert.Contains(nameof(FormatException), line);
        Assert.Contains("inner cause", line);
    }

    private static async Task Fail(Runtime rt)
    {
        // Waiting first makes the throw happen inside a later frame, not in the call that starts
        // the task.
        await rt.Tasks.NextFrame();
        throw Failure();
    }

    private sealed class Throwing : Component
    {
        public bool InCreate;
        /// <summary>
        /// Set before each throw so that the component fails once; without it, OnUpdate would throw
        /// every frame and log several lines.
        /// </summary>
        private bool thrown;

        protected override void OnCreate()
        {
            if (!InCreate) return;
            thrown = true;
            throw Failure();
        }

        protected override void OnUpdate()
        {
            if (thrown) return;
            thrown = true;
            throw Failure();
        }
    }
}
