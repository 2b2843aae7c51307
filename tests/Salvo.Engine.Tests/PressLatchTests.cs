using System.Numerics;
using Salvo.Engine.Backend;
using Salvo.Engine.Devices;
using Salvo.Engine.Input;
using Salvo.Engine.Mathematics;
using Salvo.Engine.Rendering;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.UI;

namespace Salvo.Engine.Tests;

/// <summary>Presses and releases that fall between two frames still reach the frame, through the real loop.</summary>
public sealed class PressLatchTests
{
    /// <summary>A backend whose devices report events as they come, between frames, the way a window's do.</summary>
    private sealed class EventBackend : IBackend
    {
        private readonly PressLatch latch = new();
        private ActionButtons held, downs;
        public Vector2 Pointer;

        public void Down(ActionButtons button)
        {
            held |= button;
            downs |= button;
        }

        public void Up(ActionButtons button) => held &= ~button;

        public float NextRealDelta(Runtime runtime) => TestRuntime.Dt;

        public void PollInput(Runtime runtime)
        {
            runtime.Actions.Current = new InputActions { Pointer = Pointer, Buttons = latch.Next(held, downs) };
            downs = ActionButtons.None;
        }

        public void Draw(Runtime runtime) { }

        public bool QuitRequested => false;
    }

    [Fact]
    public void A_click_pressed_and_released_between_two_frames_clicks_the_button_under_it()
    {
        var backend = new EventBackend();
        using var rt = new Runtime(backend, new Log(null), new SeededRandom(1));
        var canvas = rt.CreateNode("canvas");
        canvas.AddComponent(new Canvas());
        var node = new Node("button");
        node.AddComponent(new UIRect { Size = new Vector2(200f, 80f) });
        node.AddComponent(new Image { Shape = ImageShape.Panel, Color = Color.White });
        var button = node.AddComponent(new Button());
        int clicks = 0;
        button.AddListener(() => clicks++);
        rt.Spawn(node, canvas);
        backend.Pointer = new Vector2(640f, 360f);
        rt.RunFrame(TestRuntime.Dt);

        backend.Down(ActionButtons.PointerPrimary);
        backend.Up(ActionButtons.PointerPrimary);
        rt.RunFrame(TestRuntime.Dt);
        Assert.True(rt.Pointer.Pressed);
        rt.RunFrame(TestRuntime.Dt);
        Assert.True(rt.Pointer.Released);
        Assert.Equal(1, clicks);

        // A key tap in one frame is a confirm press, and the frame after lets it go.
        backend.Down(ActionButtons.Confirm);
        backend.Up(ActionButtons.Confirm);
        rt.RunFrame(TestRuntime.Dt);
        Assert.True(rt.Actions.WasPressed(ActionButtons.Confirm));
        rt.RunFrame(TestRuntime.Dt);
        Assert.True(rt.Actions.WasReleased(ActionButtons.Confirm));
    }

    /// <summary>Per poll: what went down since the last poll ("d"), what was let go ("u"), in order; and the buttons the record holds.</summary>
    [Theory]
    [InlineData(new[] { "d", "", "u", "" }, "1100")]        // an ordinary press held over frames
    [InlineData(new[] { "du", "", "" }, "100")]             // a tap inside one frame: held for one frame
    [InlineData(new[] { "d", "ud", "", "u" }, "1010")]      // let go and pressed again inside a frame: a frame up, then held
    [InlineData(new[] { "d", "udu", "", "" }, "1010")]      // let go, pressed and let go inside a frame: the second press still shows
    [InlineData(new[] { "du", "du", "", "" }, "1010")]      // two taps in two frames: two presses
    public void Every_press_gets_a_frame_and_every_release_follows_it(string[] polls, string expected)
    {
        var latch = new PressLatch();
        bool held = false;
        var shown = "";
        foreach (var poll in polls)
        {
            bool down = false;
            foreach (char c in poll)
            {
                if (c == 'd') { held = true; down = true; }
                else held = false;
            }
            var buttons = latch.Next(held ? ActionButtons.Confirm : ActionButtons.None, down ? ActionButtons.Confirm : ActionButtons.None);
            shown += (buttons & ActionButtons.Confirm) != 0 ? "1" : "0";
        }
        Assert.Equal(expected, shown);
    }
}
