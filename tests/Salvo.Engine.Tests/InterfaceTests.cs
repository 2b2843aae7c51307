/*
 * Drives the on-screen interface through whole frames of a runtime and checks what comes out:
 * rectangles, clicks, focus, joystick state and draw items. Each test builds a small tree under
 * one shared canvas with Element and MakeButton, then sets input through Pointer, Tap or Press,
 * which store it in HeldInput and run the frames that read it. Most tests run one frame before any
 * input, because the pointer is routed on the layout drawn by the frame before. Canvas positions
 * have y up from the centre, while screen rectangles are in pixels with y down from the top left.
 */
using System.Numerics;
using Salvo.Engine.Input;
using Salvo.Engine.Mathematics;
using Salvo.Engine.Rendering;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.Tweens;
using Salvo.Engine.UI;

namespace Salvo.Engine.Tests;

/// <summary>The screen interface through the real frame loop: layout, the pointer's route, clicks, focus and what is drawn.</summary>
public sealed class InterfaceTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the runtime, input and
    /// canvas are never shared between cases, and Dispose ends the runtime after each.
    /// </summary>
    private readonly Runtime rt = TestRuntime.Create();
    private readonly HeldInput input = new();
    private readonly Node canvas;

    public InterfaceTests()
    {
        rt.AddInputSource(input);
        canvas = rt.CreateNode("canvas");
        canvas.AddComponent(new Canvas());
    }

    public void Dispose() => rt.Dispose();

    /// <summary>Input that holds whatever the test last set, frame after frame.</summary>
    private sealed class HeldInput : IInputSource
    {
        /// <summary>
        /// Keeps its value until a test replaces it, so a button left set here counts as held in
        /// later frames rather than pressed again.
        /// </summary>
        public InputActions Now;
        public void WriteActions(Runtime runtime, ActionState actions) => actions.Current = Now;
    }

    /// <summary>
    /// Builds the node completely, rect first and then the parts in the given order, before it is
    /// spawned, so it enters the tree with its components in place. A null parent means the canvas.
    /// Siblings spawned later lie over earlier ones, which the covering tests depend on.
    /// </summary>
    private Node Element(string name, Node? parent, UIRect rect, params Component[] parts)
    {
        var node = new Node(name);
        node.AddComponent(rect);
        foreach (var part in parts) node.AddComponent(part);
        rt.Spawn(node, parent ?? canvas);
        return node;
    }

    /// <summary>
    /// Returns the button with a list that gains its name once per click, so a test can check both
    /// the count and the source. The rect is 200 by 80 around the given point, so at zero it
    /// reaches 100 units sideways and 40 up or down.
    /// </summary>
    private (Button button, List<string> clicks) MakeButton(string name, Vector2 at, Node? parent = null, bool interactable = true)
    {
        var clicks = new List<string>();
        var node = Element(name, parent, new UIRect { AnchoredPosition = at, Size = new Vector2(200f, 80f) },
            new Image { Shape = ImageShape.Panel, Color = new Color(0.2f, 0.5f, 0.9f) }, new Button { Interactable = interactable });
        var button = node.GetComponent<Button>()!;
        button.AddListener(() => clicks.Add(name));
        return (button, clicks);
    }

    /// <summary>A frame with the pointer at <paramref name="at"/> (canvas units from the centre of a 1280x720 screen, y up).</summary>
    private void Pointer(Vector2 at, bool held)
    {
        // Turns canvas units into pixels by moving the origin to the top left and flipping y: (0,
        // 100) becomes (640, 260). This holds only at 1280x720, where one canvas unit is one
        // pixel. Move is left at zero, so pointer frames carry no arrow input.
        input.Now = new InputActions { Pointer = new Vector2(640f + at.X, 360f - at.Y), Buttons = held ? ActionButtons.PointerPrimary : ActionButtons.None };
        rt.RunFrame(TestRuntime.Dt);
    }

    /// <summary>
    /// Takes two frames, because press and release are told apart by the change in the held button
    /// from one frame to the next. Different points make a drag off or onto an element.
    /// </summary>
    private void Tap(Vector2 down, Vector2 up)
    {
        Pointer(down, held: true);
        Pointer(up, held: false);
    }

    /// <summary>
    /// Runs one frame with the buttons or arrows down and one with them up, so the next call counts
    /// as a fresh press. The pointer stays where it was, which keeps hovering out of keyboard
    /// tests.
    /// </summary>
    private void Press(ActionButtons buttons, Vector2 move = default)
    {
        input.Now = new InputActions { Pointer = input.Now.Pointer, Buttons = buttons, Move = move };
        rt.RunFrame(TestRuntime.Dt);
        input.Now = new InputActions { Pointer = input.Now.Pointer };
        rt.RunFrame(TestRuntime.Dt);
    }

    public static TheoryData<int, int> Screens => new() { { 1280, 720 }, { 800, 600 }, { 1920, 1080 } };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Anchored_rectangles_keep_their_place_and_proportions_at_every_window_height(int width, int height)
    {
        // Must come before the frame runs, since the rectangles are worked out from the screen
        // size during it.
        rt.ScreenSize = new Vector2(width, height);
        var corner = Element("corner", null, new UIRect { Anchor = new Vector2(1f, 1f), Pivot = new Vector2(1f, 1f), AnchoredPosition = new Vector2(-20f, -20f), Size = new Vector2(100f, 50f) });
        var centre = Element("centre", null, new UIRect { Size = new Vector2(400f, 200f) });
        var child = Element("child", centre, new UIRect { Anchor = new Vector2(0f, 0f), Pivot = new Vector2(0f, 0f), Size = new Vector2(40f, 40f) });
        var cover = Element("cover", null, new UIRect { Stretch = true });
        rt.RunFrame(TestRuntime.Dt);

        // The canvas is 720 units high at any window size, so height alone sets the scale. At
        // 800x600 it is 0.833, and the corner element's left edge lands at 800 - 120 * 0.833 =
        // 700.
        float s = height / 720f;
        // The 120 is the 20 unit margin plus the width of 100, as the pivot puts the element's top
        // right corner at the anchored position.
        Near(new ScreenRect(width - 120f * s, 20f * s, 100f * s, 50f * s), corner.GetComponent<UIRect>()!.ScreenRect);
        Near(new ScreenRect(width / 2f - 200f * s, height / 2f - 100f * s, 400f * s, 200f * s), centre.GetComponent<UIRect>()!.ScreenRect);
        // The parent's bottom edge is 100 units below the middle. The child sits on that edge and
        // is 40 high, so its top is 60 below the middle.
        Near(new ScreenRect(width / 2f - 200f * s, height / 2f + 60f * s, 40f * s, 40f * s), child.GetComponent<UIRect>()!.ScreenRect);
        Near(new ScreenRect(0f, 0f, width, height), cover.GetComponent<UIRect>()!.ScreenRect);
    }

    /// <summary>
    /// Allows a thousandth of a pixel per side, because scales such as 600/720 have no exact float
    /// value.
    /// </summary>
    private static void Near(ScreenRect expected, ScreenRect actual)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < 1e-3f && MathF.Abs(expected.Y - actual.Y) < 1e-3f &&
                    MathF.Abs(expected.Width - actual.Width) < 1e-3f && MathF.Abs(expected.Height - actual.Height) < 1e-3f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void A_vertical_layout_stacks_the_active_children_in_sibling_order()
    {
        var list = Element("list", null, new UIRect { Anchor = new Vector2(0f, 1f), Pivot = new Vector2(0f, 1f), Size = new Vector2(300f, 400f) },
            new VerticalLayout { Spacing = 10f, PaddingTop = 5f });
        var rows = Enumerable.Range(0, 3).Select(i => Element($"row{i}", list, new UIRect { Anchor = new Vector2(0f, 1f), Pivot = new Vector2(0f, 1f), Size = new Vector2(300f, 40f) })).ToArray();
        // Reads the rectangle afresh at each call, so the same helper serves before and after the
        // reorder.
        float Top(int i) => rows[i].GetComponent<UIRect>()!.ScreenRect.Y;
        rt.RunFrame(TestRuntime.Dt);
        // Starts at the padding of 5, then adds a row's 40 and the spacing of 10 each time: 5, 55,
        // 105.
        Assert.Equal(new[] { 5f, 55f, 105f }, new[] { Top(0), Top(1), Top(2) });

        // The order becomes row1, row2, row0. With row1 inactive and taking no space, row2 moves
        // up to 5 and row0 follows at 55.
        rows[0].SetAsLastSibling();
        rows[1].SetActive(false);
        rt.RunFrame(TestRuntime.Dt);
        Assert.Equal(new[] { 55f, 5f }, new[] { Top(0), Top(2) });
    }

    /// <summary>
    /// The two floats are the heights of press and release. The button reaches only 40 units from
    /// the centre, so 300 is well off it.
    /// </summary>
    public static TheoryData<string, float, float, int> Taps => new()
    {
        { "press and release on it", 0f, 0f, 1 },
        { "release off it", 0f, 300f, 0 },
        { "press off it, release on it", 300f, 0f, 0 },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void A_button_clicks_when_the_pointer_goes_down_and_up_on_it(string _, float downY, float upY, int expected)
    {
        var (_, clicks) = MakeButton("play", Vector2.Zero);
        // Gives the button a drawn rectangle first; without it the press would have no layout to
        // be routed on.
        rt.RunFrame(TestRuntime.Dt);
        Tap(new Vector2(0f, downY), new Vector2(0f, upY));
        Assert.Equal(expected, clicks.Count);
    }

    [Fact]
    public void The_text_of_a_hidden_panel_is_told_with_its_drawn_size_so_its_faces_can_be_made_before_it_shows()
    {
        // Alpha 0 hides the panel while its node stays active, so the interface still walks its
        // labels and can report them.
        var panel = Element("result", null, new UIRect { Stretch = true }, new CanvasGroup { Alpha = 0f, BlocksInput = false });
        Element("title", panel, new UIRect { Size = new Vector2(400f, 80f) }, new Label { Text = "", FontSize = 30f, Weight = FontWeight.Bold });
        Element("score", null, new UIRect { Size = new Vector2(400f, 80f) }, new Label { Text = "12", FontSize = 20f });
        rt.RunFrame(TestRuntime.Dt);
        // Only the hidden title is listed, even with empty text; the visible score is not. The
        // size is multiplied by the interface scale because faces are made for pixels, not canvas
        // units.
        Assert.Equal([(FontWeight.Bold, 30f * rt.Interface.Scale)], rt.Render.TextToCome);

        var group = panel.GetComponent<CanvasGroup>()!;
        group.Alpha = 1f;
        group.BlocksInput = true;
        rt.RunFrame(TestRuntime.Dt);
        // Once the panel shows, its label is drawn like the others and leaves the list.
        Assert.Empty(rt.Render.TextToCome);
    }

    public static TheoryData<string> Blockers => new() { "button not interactable", "group not interactable", "group passes the pointer", "a panel lies over it" };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void A_button_that_cannot_be_pressed_does_not_click(string blocker)
    {
        // The button goes inside a group that covers the screen, so a case can block it through
        // the button, through the group or from outside.
        var group = Element("layer", null, new UIRect { Stretch = true }, new CanvasGroup());
        var (button, clicks) = MakeButton("play", Vector2.Zero, group);
        switch (blocker)
        {
            case "button not interactable": button.Interactable = false; break;
            case "group not interactable": group.GetComponent<CanvasGroup>()!.Interactable = false; break;
            case "group passes the pointer": group.GetComponent<CanvasGroup>()!.BlocksInput = false; break;
            // Spawned after the layer and on the canvas, so it lies over the button. Images take
            // the pointer unless BlocksPointer is off, so even a half transparent one catches the
            // tap.
            case "a panel lies over it": Element("cover", null, new UIRect { Stretch = true }, new Image { Shape = ImageShape.Panel, Color = Color.Black.WithAlpha(0.5f) }); break;
        }
        rt.RunFrame(TestRuntime.Dt);
        Tap(Vector2.Zero, Vector2.Zero);
        Assert.Empty(clicks);
        // Called directly, as a listener would, a click still needs the button to be interactable.
        Assert.Equal(blocker is not ("button not interactable" or "group not interactable"), button.Click());
    }

    [Fact]
    public void A_press_that_begins_on_the_interface_never_steers_the_joystick()
    {
        var joystick = rt.CreateNode("joystick").AddComponent(new Joystick());
        MakeButton("play", Vector2.Zero);
        rt.RunFrame(TestRuntime.Dt);
        // The place where the press begins decides who owns it until release, so the drag to 200,
        // past the button's edge at 100, must still belong to the interface.
        Pointer(Vector2.Zero, held: true);
        Pointer(new Vector2(200f, 0f), held: true); // dragged off the button, still held
        Assert.True(rt.Pointer.OnInterface);
        Assert.Equal(Vector2.Zero, joystick.Deflection);
        // Releasing ends the interface's hold; otherwise the next press would count as the same
        // one.
        Pointer(new Vector2(200f, 0f), held: false);

        Pointer(new Vector2(-400f, 0f), held: true); // on the open screen
        Pointer(new Vector2(-300f, 0f), held: true);
        Assert.False(rt.Pointer.OnInterface);
        // Shows that the joystick does work for a press on open screen, so the zero above comes
        // from the routing and not from a dead joystick.
        Assert.True(joystick.Deflection.X > 0.5f);
    }

    /// <summary>Drags in canvas units (y up); the knob's offset from the base in screen pixels (y down).</summary>
    [Theory]
    [InlineData(45f, 0f, 45f, 0f)]       // inside the ring: under the pointer
    [InlineData(0f, 60f, 0f, -60f)]      // up the screen
    [InlineData(300f, -400f, 54f, 72f)]  // beyond the ring: on its edge, towards the pointer
    public void The_knob_follows_the_drag_and_stays_inside_the_ring(float dx, float dy, float kx, float ky)
    {
        // With a range of 90, the drag (300, -400) is 500 long and is cut to 90 in the same
        // direction: 300 / 500 * 90 = 54 and 400 / 500 * 90 = 72, positive because screen y runs
        // down.
        var joystick = rt.CreateNode("joystick").AddComponent(new Joystick { HandleRange = 90f });
        rt.RunFrame(TestRuntime.Dt);
        // The knob has a position only while a press steers it, so null here and after the release
        // means there is nothing to draw.
        Assert.Null(joystick.KnobPosition);
        var start = new Vector2(-400f, 100f);
        Pointer(start, held: true);
        // The base appears where the press began, with the knob on its middle. It is kept to
        // measure the knob's offset and to show that the base does not move with the drag.
        var origin = joystick.BasePosition!.Value;
        Assert.Equal(origin, joystick.KnobPosition);
        Pointer(start + new Vector2(dx, dy), held: true);
        var knob = joystick.KnobPosition!.Value - origin;
        Assert.True(Vector2.Distance(new Vector2(kx, ky), knob) < 1e-3f, $"knob at {knob}");
        Assert.Equal(origin, joystick.BasePosition);
        Pointer(start + new Vector2(dx, dy), held: false);
        Assert.Null(joystick.KnobPosition);
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_others_still_run()
    {
        var lines = new List<string>();
        // A second runtime is needed because the log lines have to be collected from its creation
        // on. The button needs no canvas, since Click is called directly.
        using var logged = TestRuntime.Create(lines);
        var node = logged.CreateNode("button");
        var button = node.AddComponent(new Button());
        int ran = 0;
        // The failing listener is added first, so the count of 1 proves that the loop went on
        // after the exception.
        button.AddListener(() => throw new InvalidOperationException("boom"));
        button.AddListener(() => ran++);
        // The result tells whether the click was accepted, not whether the listeners succeeded.
        Assert.True(button.Click());
        Assert.Equal(1, ran);
        Assert.Contains(lines, l => l.Contains("click listener failed") && l.Contains("boom"));
    }

    [Fact]
    public void A_menu_scope_focuses_its_first_button_tab_moves_on_and_confirm_presses_the_focused_one()
    {
        // The scope is set on the group, and the buttons below it become its focus candidates.
        // Focus arrives in the first frame without any key.
        var menu = Element("menu", null, new UIRect { Stretch = true }, new CanvasGroup { Focus = FocusMode.Menu });
        var (play, playClicks) = MakeButton("play", new Vector2(0f, 0f), menu);
        var (settings, settingsClicks) = MakeButton("settings", new Vector2(400f, 200f), menu);
        rt.RunFrame(TestRuntime.Dt);
        Assert.Same(play, rt.Interface.Focused);

        Press(ActionButtons.FocusNext);
        Assert.Same(settings, rt.Interface.Focused);
        Press(ActionButtons.FocusNext);
        Assert.Same(play, rt.Interface.Focused); // wraps
        Press(ActionButtons.FocusPrevious);
        Assert.Same(settings, rt.Interface.Focused);
        // Confirm goes to the focused button wherever the pointer is, so only the settings list
        // grows.
        Press(ActionButtons.Confirm);
        Assert.Equal(new[] { "settings" }, settingsClicks);
        Assert.Empty(playClicks);
        Assert.False(rt.Interface.TakesMoveAxis); // in a menu the arrows still steer
    }

    [Fact]
    public void A_modal_scope_on_top_takes_the_focus_and_the_arrows_and_gives_them_back_when_it_closes()
    {
        var joystick = rt.CreateNode("joystick").AddComponent(new Joystick());
        var menu = Element("menu", null, new UIRect { Stretch = true }, new CanvasGroup { Focus = FocusMode.Menu });
        var (play, _) = MakeButton("play", Vector2.Zero, menu);
        // Spawned after the menu, so it is the topmost scope and its first button, sound, takes
        // the focus.
        var dialog = Element("dialog", null, new UIRect { Stretch = true }, new CanvasGroup { Focus = FocusMode.Modal });
        var (sound, _) = MakeButton("sound", new Vector2(-250f, 0f), dialog);
        var (vibration, _) = MakeButton("vibration", new Vector2(250f, 0f), dialog);
        var (close, closeClicks) = MakeButton("close", new Vector2(250f, -200f), dialog);
        rt.RunFrame(TestRuntime.Dt);
        Assert.Same(sound, rt.Interface.Focused);
        // While this is true the arrows move the focus and the joystick gets none of them.
        Assert.True(rt.Interface.TakesMoveAxis);

        Press(ActionButtons.None, new Vector2(1f, 0f)); // right
        Assert.Same(vibration, rt.Interface.Focused);
        // Held across three frames without a release, unlike Press, to show that a direction
        // counts once. From vibration at (250, 0) the button below is close at (250, -200).
        input.Now = new InputActions { Move = new Vector2(0f, -1f) }; // down, held
        rt.RunFrames(3, TestRuntime.Dt);
        Assert.Same(close, rt.Interface.Focused); // one step however long it is held
        Assert.Equal(Vector2.Zero, joystick.Deflection);
        // Lets go of the arrow before Confirm, so the focus has no reason to move again.
        input.Now = default;
        Press(ActionButtons.Confirm);
        Assert.Single(closeClicks);

        var group = dialog.GetComponent<CanvasGroup>()!;
        // Hides the dialog without deactivating it. A scope that is invisible and lets input
        // through no longer holds focus, so the menu gets it back.
        group.Alpha = 0f;
        group.BlocksInput = false;
        rt.RunFrame(TestRuntime.Dt);
        Assert.Same(play, rt.Interface.Focused);
        Assert.False(rt.Interface.TakesMoveAxis);
    }

    [Fact]
    public void A_slider_follows_the_pointer_steps_with_left_and_right_and_up_and_down_move_on()
    {
        var dialog = Element("dialog", null, new UIRect { Stretch = true }, new CanvasGroup { Focus = FocusMode.Modal });
        var node = Element("volume", dialog, new UIRect { AnchoredPosition = new Vector2(0f, 100f), Size = new Vector2(400f, 40f) },
            new Image { Shape = ImageShape.Panel, Color = Color.White }, new Slider());
        // The fill covers the whole slider and lies over it, so it must let the pointer through or
        // the slider could not be dragged.
        var fill = Element("fill", node, new UIRect { Stretch = true }, new Image { Shape = ImageShape.Panel, BlocksPointer = false }).GetComponent<Image>()!;
        var knob = Element("knob", node, new UIRect { Size = new Vector2(30f, 30f) }).GetComponent<UIRect>()!;
        var slider = node.GetComponent<Slider>()!;
        // The slider draws nothing of its value itself; it writes to these two, the fill amount
        // for one and the horizontal anchor for the other.
        slider.Fill = fill;
        slider.Knob = knob;
        var (below, _) = MakeButton("close", new Vector2(0f, -100f), dialog);
        var heard = new List<float>();
        slider.ValueChanged += heard.Add;
        // Set after the handler is attached, so the empty list below proves that SetValue raises
        // no event.
        slider.SetValue(0.5f);
        rt.RunFrame(TestRuntime.Dt);
        Assert.Empty(heard); // a value set from the store is not the player's change
        Assert.Same(slider, rt.Interface.Focused);

        // Left and right change the value by 0.1 while the slider is focused: 0.5, 0.6, 0.7, then
        // back to 0.6. The sums are rounded because repeated float steps drift.
        Press(ActionButtons.None, new Vector2(1f, 0f));
        Press(ActionButtons.None, new Vector2(1f, 0f));
        Press(ActionButtons.None, new Vector2(-1f, 0f));
        Assert.Equal(new[] { 0.6f, 0.7f, 0.6f }, heard.Select(v => MathF.Round(v, 3)));
        Assert.Equal(0.6f, fill.FillAmount, 3);
        Assert.Equal(0.6f, knob.Anchor.X, 3);

        // Pressed 0.29 of the way along, dragged to the far end and past it.
        Pointer(new Vector2(-84f, 100f), held: true);
        // The slider runs from -200 to 200, so -84 is (200 - 84) / 400 = 0.29 of the way, which
        // snaps to 0.3.
        Assert.Equal(0.3f, slider.Value, 3); // the nearest step
        // 400 lies beyond the right end at 200; the press still belongs to the slider and the
        // value stops at 1.
        Pointer(new Vector2(400f, 100f), held: true);
        Assert.Equal(1f, slider.Value, 3);
        Pointer(new Vector2(400f, 100f), held: false);
        Assert.Equal(1f, heard[^1], 3);

        Press(ActionButtons.None, new Vector2(0f, -1f)); // down: on to the next button
        Assert.Same(below, rt.Interface.Focused);
    }

    [Fact]
    public void A_manual_scope_shows_no_focus_until_tab()
    {
        var game = Element("game", null, new UIRect { Stretch = true }, new CanvasGroup { Focus = FocusMode.Manual });
        var (pause, clicks) = MakeButton("pause", Vector2.Zero, game);
        rt.RunFrame(TestRuntime.Dt);
        Assert.Null(rt.Interface.Focused);
        // With nothing focused, Confirm has no target and must not fall back to the first button.
        Press(ActionButtons.Confirm);
        Assert.Empty(clicks);
        Press(ActionButtons.FocusNext);
        Assert.Same(pause, rt.Interface.Focused);
    }

    [Fact]
    public void A_panel_faded_out_and_let_through_keeps_its_places_and_looks_but_draws_and_takes_nothing()
    {
        // The three settings together test that even a modal scope takes neither focus nor pointer
        // while it is faded out and lets input through.
        var panel = Element("panel", null, new UIRect { Stretch = true }, new CanvasGroup { Alpha = 0f, BlocksInput = false, Focus = FocusMode.Modal });
        var (button, clicks) = MakeButton("buy", new Vector2(0f, 100f), panel);
        Element("price", button.Node, new UIRect { Stretch = true }, new Label { Text = "10" });
        rt.RunFrame(TestRuntime.Dt);

        Assert.Equal(0, rt.Render.Interface.Length);
        // The centre (0, 100) is pixel (640, 260); half of 200 by 80 taken off gives the corner
        // (540, 220). Layout goes on even though nothing is drawn.
        Assert.Equal(new ScreenRect(540f, 220f, 200f, 80f), button.Node.GetComponent<UIRect>()!.ScreenRect);
        Tap(new Vector2(0f, 100f), new Vector2(0f, 100f));
        Assert.Empty(clicks);
        Assert.Null(rt.Interface.Hovered);
        Assert.Null(rt.Interface.Focused);
        Assert.Equal(ButtonState.Normal, button.State);
        // What reads a hidden panel (where to fly coins from, whether a button would click) still sees it current.
        button.Node.GetComponent<UIRect>()!.AnchoredPosition = Vector2.Zero;
        panel.GetComponent<CanvasGroup>()!.Interactable = false;
        // The look is the input phase's, from the layout drawn the frame before.
        rt.RunFrame(TestRuntime.Dt);
        // The first frame lays out the change and the second reads it for the button's state, so
        // one frame would be too few.
        rt.RunFrame(TestRuntime.Dt);
        Assert.Equal(new ScreenRect(540f, 320f, 200f, 80f), button.Node.GetComponent<UIRect>()!.ScreenRect);
        Assert.Equal(ButtonState.Disabled, button.State);
        Assert.False(button.IsInteractable());

        var group = panel.GetComponent<CanvasGroup>()!;
        group.Interactable = true;
        group.Alpha = 1f;
        group.BlocksInput = true;
        rt.RunFrame(TestRuntime.Dt);
        rt.RunFrame(TestRuntime.Dt);
        // Showing the panel also revives its modal scope, so the button is focused again and the
        // ring is drawn after its text.
        Assert.Equal(new[] { UIDrawKind.Panel, UIDrawKind.Text, UIDrawKind.FocusRing }, rt.Render.Interface.ToArray().Select(i => i.Kind));
        Tap(Vector2.Zero, Vector2.Zero);
        Assert.Equal(new[] { "buy" }, clicks);
    }

    [Fact]
    public void Draw_items_follow_tree_order_with_nested_alpha_state_tints_and_the_focus_ring_over_the_focused_button()
    {
        var outer = Element("outer", null, new UIRect { Stretch = true }, new CanvasGroup { Alpha = 0.5f, Focus = FocusMode.Menu });
        var inner = Element("inner", outer, new UIRect { Stretch = true }, new CanvasGroup { Alpha = 0.5f });
        var (button, _) = MakeButton("play", Vector2.Zero, inner);
        Element("caption", button.Node, new UIRect { Stretch = true }, new Label { Text = "Play" });
        // Lies on the button's centre, so it has to let the pointer through for the hover below.
        // Being a later sibling of the outer group, it is drawn last.
        Element("after", null, new UIRect { Size = new Vector2(10f, 10f) }, new Image { Shape = ImageShape.Icon, Icon = new VectorIcon("dot", IconShape.Disc(new Vector2(0.5f, 0.5f), 0.4f)), BlocksPointer = false });
        rt.RunFrame(TestRuntime.Dt);

        var items = rt.Render.Interface.ToArray();
        // The ring comes after the focused button's whole subtree, caption included, but before
        // later siblings, so things lying over the button also lie over its ring.
        Assert.Equal(new[] { UIDrawKind.Panel, UIDrawKind.Text, UIDrawKind.FocusRing, UIDrawKind.Icon }, items.Select(i => i.Kind));
        // Group alphas multiply down the tree: 0.5 * 0.5 = 0.25, applied to the button's opaque
        // colour.
        Assert.Equal(0.25f, items[0].Color.A, 5);
        Assert.Equal(new Color(0.2f, 0.5f, 0.9f, 0.25f), items[0].Color);

        Pointer(Vector2.Zero, held: false); // hover
        Assert.Equal(ButtonState.Hovered, button.State);
        // The tint is worked out on the plain colour and the group alpha goes on afterwards.
        Assert.Equal(InterfaceService.Tint(new Color(0.2f, 0.5f, 0.9f), ButtonState.Hovered).WithAlpha(0.25f), rt.Render.Interface[0].Color);
        button.Interactable = false;
        rt.RunFrame(TestRuntime.Dt);
        // The pointer is still on the button, so this also shows that Disabled wins over Hovered.
        Assert.Equal(ButtonState.Disabled, button.State);
    }

    [Fact]
    public void A_modal_scope_with_no_button_to_press_keeps_confirm_and_the_arrows_from_the_menu_below()
    {
        var joystick = rt.CreateNode("joystick").AddComponent(new Joystick());
        var menu = Element("menu", null, new UIRect { Stretch = true }, new CanvasGroup { Focus = FocusMode.Menu });
        var (play, clicks) = MakeButton("play", Vector2.Zero, menu);
        // Holds an image but nothing to focus, so the modal scope is on top with no focused
        // element at all.
        var cover = Element("cover", null, new UIRect { Stretch = true }, new CanvasGroup { Focus = FocusMode.Modal }, new Image { Shape = ImageShape.Panel, Color = Color.Black });
        rt.RunFrame(TestRuntime.Dt);
        Assert.Null(rt.Interface.Focused);
        // The arrows are taken because the scope is modal, not because something is focused;
        // otherwise they would reach the joystick behind it.
        Assert.True(rt.Interface.TakesMoveAxis);
        Press(ActionButtons.Confirm);
        Press(ActionButtons.FocusNext);
        input.Now = new InputActions { Move = new Vector2(1f, 0f) };
        rt.RunFrame(TestRuntime.Dt);
        Assert.Equal(Vector2.Zero, joystick.Deflection);
        Assert.Empty(clicks);

        input.Now = default;
        // Deactivating the node ends the scope just as fading it out does, and the menu's first
        // button is focused in the next frame.
        cover.SetActive(false);
        rt.RunFrame(TestRuntime.Dt);
        Assert.Same(play, rt.Interface.Focused);
        Press(ActionButtons.Confirm);
        Assert.Single(clicks);
    }

    [Fact]
    public void A_listener_added_first_runs_before_those_bound_earlier()
    {
        var (button, clicks) = MakeButton("next", Vector2.Zero);
        button.AddListener(() => button.Interactable = false);
        bool seenInteractable = false;
        // Put ahead of the two earlier listeners, so it sees the button before the second one
        // switches it off. Added normally it would read false.
        button.AddFirstListener(() => seenInteractable = button.Interactable);
        Assert.True(button.Click());
        Assert.True(seenInteractable);
        // Interactable is checked once, before the listeners run; switching it off midway stops
        // later clicks, not this one.
        Assert.Equal(new[] { "next" }, clicks);
        Assert.False(button.Click());
    }

    /// <summary>Moves its rect from one side of the screen to the other in every frame step.</summary>
    private sealed class Hopper : Component
    {
        protected override void OnUpdate()
        {
            var rect = GetComponent<UIRect>()!;
            // Flips the sign of x, so 300 becomes -300. The button is 200 wide, so its two places
            // share no point and a pointer meant for one always misses the other.
            rect.AnchoredPosition = new Vector2(-rect.AnchoredPosition.X, 0f);
        }
    }

    [Fact]
    public void The_pointer_is_routed_on_the_layout_that_was_drawn_even_when_the_frame_step_moves_the_button()
    {
        var (button, _) = MakeButton("hopping", new Vector2(300f, 0f));
        button.Node.AddComponent(new Hopper());
        // Each pass runs two frames, one to learn where the button was drawn and one to point
        // there while Hopper moves it away.
        for (int frame = 0; frame < 4; frame++)
        {
            input.Now = default;
            rt.RunFrame(TestRuntime.Dt);
            var drawn = Assert.Single(rt.Render.Interface.ToArray(), item => item.Kind == UIDrawKind.Panel);

            // The rectangle is already in pixels, so it goes in directly; the Pointer helper would
            // convert it a second time.
            input.Now = new InputActions { Pointer = drawn.Rect.Centre };
            rt.RunFrame(TestRuntime.Dt);

            Assert.Same(button, rt.Interface.Hovered);
        }
    }
}
