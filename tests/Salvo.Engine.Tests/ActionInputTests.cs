/*
 * Drives a test Runtime with scripted input and checks what the rest of the frame sees. Each frame
 * the clock advances first, then the input sources write ActionState.Current in the order they
 * were added, and the recorder, the pointer and the components read the result. Frames count from
 * 1, so a script's frame 2 is the second one run. Presses, releases and drags come from how the
 * record differs between frames, which is why the scripts change it at chosen frames.
 */
using System.Numerics;
using Salvo.Engine;
using Salvo.Engine.Input;
using Salvo.Engine.Time;
using Salvo.Engine.Tweens;
using Salvo.Engine.UI;

namespace Salvo.Engine.Tests;

/// <summary>The frame's input record, written by input sources in the input phase and read by the frame.</summary>
public class ActionInputTests
{
    /// <summary>Writes a scripted record per frame, as a bot or a replay would.</summary>
    private sealed class ScriptedInput(Func<long, InputActions> script) : IInputSource
    {
        /// <summary>
        /// Replaces the whole record rather than merging into it, so of two such sources the one
        /// added later wins.
        /// </summary>
        public void WriteActions(Runtime runtime, ActionState actions) => actions.Current = script(runtime.Clock.FrameCount);
    }

    private sealed class Recorder : IInputRecorder
    {
        public readonly List<InputActions> Frames = new();
        public void Record(in InputActions actions) => Frames.Add(actions);
    }

    [Fact]
    public void Presses_and_releases_follow_from_the_held_buttons_of_consecutive_frames()
    {
        using var rt = TestRuntime.Create();
        rt.AddInputSource(new ScriptedInput(frame => new InputActions { Buttons = frame is 2 or 3 ? ActionButtons.Confirm : ActionButtons.None }));
        var seen = new List<string>();
        rt.CreateNode("reader").AddComponent(new Probe
        {
            Journal = new List<string>(),
            OnUpdateDo = () => seen.Add($"{rt.Actions.IsHeld(ActionButtons.Confirm)}/{rt.Actions.WasPressed(ActionButtons.Confirm)}/{rt.Actions.WasReleased(ActionButtons.Confirm)}"),
        });
        rt.RunFrames(5, TestRuntime.Dt);
        // Confirm is held on frames 2 and 3: the press shows on 2 only, and the release on 4, the
        // first frame without it.
        Assert.Equal(new[] { "False/False/False", "True/True/False", "True/False/False", "False/False/True", "False/False/False" }, seen);
    }

    [Fact]
    public void The_recorder_gets_the_record_after_every_source_and_the_pointer_follows_it()
    {
        using var rt = TestRuntime.Create();
        rt.AddInputSource(new ScriptedInput(_ => new InputActions { Move = new Vector2(1f, 0f), Pointer = new Vector2(10f, 20f) }));
        rt.AddInputSource(new ScriptedInput(frame =>
            new InputActions { Move = new Vector2(0f, 0.5f), Pointer = new Vector2(30f, 40f + frame), Buttons = ActionButtons.PointerPrimary }));
        var recorder = new Recorder();
        rt.InputRecorder = recorder;
        rt.RunFrames(2, TestRuntime.Dt);
        Assert.Equal(2, recorder.Frames.Count);
        // Nothing of the first source is left: Move is (0, 0.5), not (1, 0.5), and the pointer's y
        // is 40 + frame 2.
        Assert.True(recorder.Frames[1].SameAs(new InputActions { Move = new Vector2(0f, 0.5f), Pointer = new Vector2(30f, 42f), Buttons = ActionButtons.PointerPrimary }));
        Assert.True(rt.Pointer.Held);
        Assert.False(rt.Pointer.Pressed); // pressed on the first frame only
        Assert.Equal(new Vector2(30f, 42f), rt.Pointer.Position);
        // PressPosition stays where the press began, at 40 + frame 1, while Position moves on.
        Assert.Equal(new Vector2(30f, 41f), rt.Pointer.PressPosition);
    }

    [Fact]
    public void Without_any_device_a_pointer_set_by_hand_stays_where_it_was()
    {
        using var rt = TestRuntime.Create();
        rt.Pointer.Update(new Vector2(7f, 8f), held: true);
        rt.RunFrames(3, TestRuntime.Dt);
        Assert.True(rt.Pointer.Held);
        Assert.Equal(new Vector2(7f, 8f), rt.Pointer.Position);
        // The pointer set by hand also reads as a held primary button, though no source wrote one.
        Assert.True(rt.Actions.IsHeld(ActionButtons.PointerPrimary));
    }

    [Fact]
    public void Losing_focus_pauses_game_time_and_regaining_it_lets_it_run_at_the_scale_it_had()
    {
        using var rt = TestRuntime.Create();
        rt.Clock.TimeScale = 0.5f;
        rt.AddInputSource(new ScriptedInput(frame => new InputActions { Buttons = frame is >= 3 and <= 5 ? ActionButtons.FocusLost : ActionButtons.None }));
        rt.RunFrames(2, TestRuntime.Dt);
        double before = rt.Clock.Time;
        rt.RunFrames(3, TestRuntime.Dt);
        Assert.True(rt.Clock.IsPaused);
        Assert.Equal(0.5f, rt.Clock.TimeScale);
        // The frame that loses focus already runs paused: the clock advanced before the input phase at the old scale.
        Assert.Equal(before + 0.5 * TestRuntime.Dt, rt.Clock.Time, 6);
        // Frame 6 advances the clock while still paused and only then learns that focus is back,
        // so it adds no game time.
        rt.RunFrame(TestRuntime.Dt);
        Assert.False(rt.Clock.IsPaused);
        rt.RunFrame(TestRuntime.Dt);
        // Half a Dt from frame 3 and half from frame 7 make the one Dt.
        Assert.Equal(before + 1.0 * TestRuntime.Dt, rt.Clock.Time, 6);
    }

    [Fact]
    public void A_pause_held_for_another_reason_outlasts_the_focus_coming_back_and_slow_motion_survives_both()
    {
        using var rt = TestRuntime.Create();
        // The object is the key of this pause: Resume is given the same one, and the pause for
        // lost focus is held apart from it.
        var settings = new object();
        rt.AddInputSource(new ScriptedInput(frame => new InputActions { Buttons = frame is >= 2 and <= 3 ? ActionButtons.FocusLost : ActionButtons.None }));
        rt.RunFrame(TestRuntime.Dt);
        rt.Clock.Pause(settings);
        rt.Clock.TimeScale = 0.25f; // slow motion set while paused
        rt.RunFrames(4, TestRuntime.Dt); // focus lost and back
        Assert.True(rt.Clock.IsPaused);
        double held = rt.Clock.Time;
        rt.RunFrame(TestRuntime.Dt);
        Assert.Equal(held, rt.Clock.Time);
        rt.Clock.Resume(settings);
        rt.RunFrame(TestRuntime.Dt);
        // Resume keeps the scale set during the pause, so one frame adds a quarter of Dt.
        Assert.Equal(held + 0.25 * TestRuntime.Dt, rt.Clock.Time, 6);
    }

    /// <summary>
    /// The last two numbers are the deflection expected. A drag is divided by HandleRange, so 45 /
    /// 90 gives 0.5, and y is flipped, so −90 on the screen gives +1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, false, 0f, 0f, 0.5f, 0f)]      // the move axis alone
    [InlineData(0f, 0f, true, 45f, 0f, 0.5f, 0f)]        // a drag of half the range to the right
    [InlineData(0.2f, 0f, true, 0f, -90f, 0f, 1f)]       // a drag up the screen beats a weaker move axis
    [InlineData(0.05f, 0f, false, 0f, 0f, 0f, 0f)]       // inside the dead zone
    public void The_joystick_reads_the_move_axis_and_a_drag_from_where_the_press_began(
        float moveX, float moveY, bool held, float dragX, float dragY, float x, float y)
    {
        using var rt = TestRuntime.Create();
        var joystick = rt.CreateNode("joystick").AddComponent(new Joystick { DeadZone = 0.1f, HandleRange = 90f });
        var start = new Vector2(200f, 300f);
        // The first frame only presses at start, which fixes the origin; the second moves the
        // pointer, so that there is a drag to measure from it.
        rt.AddInputSource(new ScriptedInput(frame => new InputActions
        {
            Move = frame > 1 ? new Vector2(moveX, moveY) : Vector2.Zero,
            Pointer = frame > 1 ? start + new Vector2(dragX, dragY) : start,
            Buttons = held ? ActionButtons.PointerPrimary : ActionButtons.None,
        }));
        rt.RunFrames(2, TestRuntime.Dt);
        // Outside the dead zone the value is not rescaled: an axis of 0.5 stays 0.5 with a
        // DeadZone of 0.1.
        Assert.True(Vector2.Distance(new Vector2(x, y), joystick.Deflection) < 1e-4f, $"got {joystick.Deflection}");
        Assert.Equal(held ? start : null, joystick.BasePosition);
    }
}
