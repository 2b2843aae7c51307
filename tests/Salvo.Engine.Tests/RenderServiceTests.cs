/*
 * Checks the draw data that the render service builds each frame, with no window involved. A test
 * puts components on nodes, runs a frame, and reads the batches, labels, bars, rings, camera and
 * joystick back from rt.Render, so a change shows only after another frame. Make, Listed and Drawn
 * put the same questions to each kind of drawable, which lets two theories cross the kinds with
 * the ways to end or to switch off. Listed means registered with its service, Drawn means present
 * in the frame's data, and a drawable that is switched off is the first without the second.
 */
using System.Numerics;
using Salvo.Engine;
using Salvo.Engine.Input;
using Salvo.Engine.Mathematics;
using Salvo.Engine.Navigation;
using Salvo.Engine.Rendering;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.Time;
using Salvo.Engine.Tweens;
using Salvo.Engine.UI;

namespace Salvo.Engine.Tests;

public class RenderServiceTests
{
    /// <summary>
    /// Make and Drawn each need an arm for a new kind and throw without one. The theories take
    /// their rows from the enum, so a kind added here is tested at once.
    /// </summary>
    public enum Drawable { Renderer, WorldLabel, ScreenLabel, Bar, Ring, Effect, Camera, Joystick }

    /// <summary>
    /// Ways to stop for good, after which the drawable must no longer be registered.
    /// </summary>
    public enum Ending { NodeDestroyed, ComponentDestroyed, SceneUnloaded, SingleLoadReplaced }

    /// <summary>
    /// Ways to hide for a while, during which the drawable must stay registered.
    /// </summary>
    public enum Switch { ComponentDisabled, NodeInactive, ParentInactive }

    /// <summary>Adds one drawable of the kind to a detached node, so that it goes live with the node.</summary>
    private static Component Make(Drawable kind, Node node) => kind switch
    {
        Drawable.Renderer => node.AddComponent(new Renderer { Mesh = MeshKind.Box, Material = new Material("m", Color.Red) }),
        Drawable.WorldLabel => node.AddComponent(new Label { Text = "hello" }),
        // A screen label is reached through its canvas, which is what registers.
        Drawable.ScreenLabel => OnCanvas(node, new Label { Text = "hello" }),
        Drawable.Bar => node.AddComponent(new Image { Shape = ImageShape.Bar, FillAmount = 0.5f }),
        Drawable.Ring => node.AddComponent(new Image { Shape = ImageShape.Ring }),
        Drawable.Effect => node.AddComponent(new ParticleEffect { Effect = EffectKind.Bubble, PlayOnCreate = true }),
        Drawable.Camera => node.AddComponent(new Camera()),
        Drawable.Joystick => node.AddComponent(new Joystick()),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>The node as a canvas of its own with a rectangle: the smallest screen interface.</summary>
    private static Canvas OnCanvas(Node node, Label label)
    {
        // The rectangle, the label and the canvas share one node. The canvas is returned because
        // it is the component that Listed can look up.
        node.AddComponent(new UIRect { Anchor = new Vector2(0.5f, 0.5f), Size = new Vector2(200f, 40f) });
        node.AddComponent(label);
        return node.AddComponent(new Canvas());
    }

    /// <summary>
    /// Canvases register with rt.Interface and the other drawables with rt.Render, so the type
    /// decides which of them is asked.
    /// </summary>
    private static bool Listed(Runtime rt, Component drawable) =>
        drawable is Canvas canvas ? rt.Interface.IsRegistered(canvas) : rt.Render.IsRegistered(drawable);

    private static UIDrawItem[] Texts(Runtime rt) => rt.Render.Interface.ToArray().Where(i => i.Kind == UIDrawKind.Text).ToArray();

    /// <summary>How many times the frame's draw data shows the drawable of this kind.</summary>
    private static int Drawn(Runtime rt, Drawable kind) => kind switch
    {
        Drawable.Renderer => BatchOf(rt, MeshKind.Box, DrawMaterial.Opaque)?.Count ?? 0,
        Drawable.WorldLabel => rt.Render.WorldLabels.Length,
        Drawable.ScreenLabel => Texts(rt).Length,
        Drawable.Bar => rt.Render.Bars.Length,
        Drawable.Ring => rt.Render.Rings.Length,
        Drawable.Effect => BatchOf(rt, MeshKind.Sphere, DrawMaterial.SeeThrough)?.Count ?? 0,
        Drawable.Camera => rt.Render.Camera is null ? 0 : 1,
        Drawable.Joystick => rt.Render.Joystick is null ? 0 : 1,
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>
    /// A batch is identified by its mesh and its draw material. Null means that the frame built no
    /// such batch, which Drawn counts as 0.
    /// </summary>
    private static DrawBatch? BatchOf(Runtime rt, MeshKind mesh, DrawMaterial material)
    {
        foreach (var batch in rt.Render.Batches)
            if (batch.Mesh == mesh && batch.Material == material) return batch;
        return null;
    }

    /// <summary>
    /// The builder runs when the scene loads, not when this method is called, so made stays empty
    /// until then.
    /// </summary>
    private static SceneDefinition SceneWith(string name, Drawable kind, List<Component> made) =>
        new(name, builder =>
        {
            var node = new Node(name + " drawable");
            made.Add(Make(kind, node));
            builder.Add(node);
        }, LoadFrames: 0);

    /// <summary>
    /// Crosses eight kinds with four endings, which gives 32 rows.
    /// </summary>
    public static TheoryData<Drawable, Ending> Endings()
    {
        var data = new TheoryData<Drawable, Ending>();
        foreach (var kind in Enum.GetValues<Drawable>())
            foreach (var ending in Enum.GetValues<Ending>()) data.Add(kind, ending);
        return data;
    }

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_drawable_is_listed_once_live_and_leaves_when_it_stops(Drawable kind, Ending ending)
    {
        using var rt = TestRuntime.Create();
        var made = new List<Component>();
        rt.Scenes.Register(SceneWith("level", kind, made));
        rt.Scenes.Register(new SceneDefinition("empty", _ => { }, LoadFrames: 0));
        rt.Scenes.LoadNow("level");
        // Loads a second scene beside the level, so that one is still loaded after the level is
        // unloaded.
        if (ending == Ending.SceneUnloaded) rt.Scenes.LoadNow("empty", LoadSceneMode.Additive);
        // Single also fails if the builder ran more than once and made a second drawable.
        var drawable = made.Single();
        rt.RunFrame();
        Assert.True(Listed(rt, drawable));
        Assert.Equal(1, Drawn(rt, kind));

        switch (ending)
        {
            case Ending.NodeDestroyed: rt.Destroy(drawable.Node); break;
            case Ending.ComponentDestroyed: rt.Destroy(drawable); break;
            case Ending.SceneUnloaded: rt.Scenes.UnloadAsync("level"); break;
            case Ending.SingleLoadReplaced: rt.Scenes.LoadAsync("empty"); break;
        }
        // The asynchronous unload and load are not awaited. These two frames are what lets them
        // finish before the checks.
        rt.RunFrames(2, TestRuntime.Dt);
        Assert.False(Listed(rt, drawable));
        Assert.Equal(0, Drawn(rt, kind));
    }

    public static TheoryData<Drawable, Switch> Switches()
    {
        var data = new TheoryData<Drawable, Switch>();
        foreach (var kind in Enum.GetValues<Drawable>())
            foreach (var change in Enum.GetValues<Switch>()) data.Add(kind, change);
        return data;
    }

    [Theory]
    [MemberData(nameof(Switches))]
    public void A_drawable_switched_off_stays_listed_but_is_not_drawn_until_switched_back_on(Drawable kind, Switch change)
    {
        using var rt = TestRuntime.Create();
        var parent = rt.CreateNode("parent");
        var node = new Node("drawable");
        var drawable = Make(kind, node);
        rt.Spawn(node, parent);
        rt.RunFrame();
        Assert.Equal(1, Drawn(rt, kind));

        // Sends off and on through the same switch, so what hid the drawable is also what brings
        // it back.
        void Set(bool on)
        {
            switch (change)
            {
                case Switch.ComponentDisabled: drawable.Enabled = on; break;
                case Switch.NodeInactive: node.SetActive(on); break;
                case Switch.ParentInactive: parent.SetActive(on); break;
            }
        }
        Set(false);
        rt.RunFrame();
        // Registration survives the switch and just the frame's data loses the drawable, so
        // switching back needs no new registration.
        Assert.True(Listed(rt, drawable));
        Assert.Equal(0, Drawn(rt, kind));
        Set(true);
        rt.RunFrame();
        Assert.Equal(1, Drawn(rt, kind));
    }

    [Fact]
    public void A_drawable_under_a_node_inactive_from_the_start_is_listed_only_once_the_node_is_activated()
    {
        using var rt = TestRuntime.Create();
        var node = new Node("late");
        // Switched off before the spawn, so the label has never been live when the first frame
        // runs. That is unlike a label that is switched off later, which stays listed.
        node.SetActive(false);
        var label = node.AddComponent(new Label { Text = "late" });
        rt.Spawn(node);
        rt.RunFrame();
        Assert.False(rt.Render.IsRegistered(label));
        node.SetActive(true);
        rt.RunFrame();
        Assert.True(rt.Render.IsRegistered(label));
        Assert.Equal("late", rt.Render.WorldLabels[0].Text);
    }

    [Fact]
    public void Survivors_of_a_scene_load_are_drawn_in_the_scene_pass_and_the_overlay_alike()
    {
        using var rt = TestRuntime.Create();
        rt.Scenes.Register(new SceneDefinition("first", _ => { }, LoadFrames: 0));
        rt.Scenes.Register(new SceneDefinition("second", _ => { }, LoadFrames: 0));
        rt.Scenes.LoadNow("first");
        var survivor = new Node("survivor") { LocalPosition = new Vector3(1f, 2f, 3f) };
        survivor.AddComponent(new Renderer { Mesh = MeshKind.Box, Material = new Material("m", Color.Green) });
        survivor.AddComponent(new Label { Text = "still here" });
        var screen = OnCanvas(new Node("screen survivor"), new Label { Text = "on screen" }).Node;
        rt.Spawn(survivor);
        rt.Spawn(screen);
        // Marked before the second load, which replaces the first scene and would otherwise take
        // both nodes with it.
        rt.KeepAcrossLoads(survivor);
        rt.KeepAcrossLoads(screen);

        rt.Scenes.LoadNow("second");
        rt.RunFrame();
        Assert.Equal(rt.Scenes.Persistent, survivor.Scene);
        // The box and the world label stand for the scene pass and the screen label for the
        // overlay. Each must appear exactly once, neither lost nor doubled by the load.
        Assert.Equal(new Vector3(1f, 2f, 3f), BatchOf(rt, MeshKind.Box, DrawMaterial.Opaque)!.Transforms[0].Translation);
        Assert.Equal("still here", Assert.Single(rt.Render.WorldLabels.ToArray()).Text);
        Assert.Equal("on screen", Assert.Single(Texts(rt)).Text);
    }

    [Fact]
    public void One_batch_holds_every_colour_of_a_mesh_and_see_through_colours_go_to_their_own()
    {
        using var rt = TestRuntime.Create();
        // Three opaque colours and one with an alpha of 0.5, which is what sends the last box to
        // the other batch.
        var colours = new[] { Color.Red, Color.Green, new Color(0.2f, 0.4f, 0.6f), new Color(1f, 1f, 1f, 0.5f) };
        for (int i = 0; i < colours.Length; i++)
        {
            var node = rt.CreateNode($"box {i}");
            // The x position repeats the index, so that a transform can be matched to its colour
            // below.
            node.Position = new Vector3(i, 0f, 0f);
            node.AddComponent(new Renderer { Mesh = MeshKind.Box, Material = new Material($"look {i}", colours[i]) });
        }
        rt.RunFrame();

        // Four materials end in two batches, because a material's colour is stored per instance
        // and does not split a batch.
        Assert.Equal(2, rt.Render.Batches.Length);
        var opaque = BatchOf(rt, MeshKind.Box, DrawMaterial.Opaque)!;
        var seeThrough = BatchOf(rt, MeshKind.Box, DrawMaterial.SeeThrough)!;
        // Colors and Transforms run in parallel: entry i of both belongs to the same box, in the
        // order of creation.
        Assert.Equal(colours[..3], opaque.Colors.ToArray());
        Assert.Equal(new[] { 0f, 1f, 2f }, opaque.Transforms.ToArray().Select(t => t.Translation.X));
        Assert.Equal(colours[3], Assert.Single(seeThrough.Colors.ToArray()));
        Assert.Equal(3f, seeThrough.Transforms[0].Translation.X);
    }

    [Fact]
    public void A_runtime_that_builds_no_frames_keeps_its_drawables_listed_and_builds_again_when_asked()
    {
        using var rt = TestRuntime.Create();
        rt.Render.BuildsFrames = false;
        rt.CreateNode("box").AddComponent(new Renderer { Mesh = MeshKind.Box, Material = new Material("look", Color.Red) });
        rt.RunFrames(3, 1f / 60f);
        // The peak covers all three frames, so 0 shows that none of them built a batch, not merely
        // the last.
        Assert.Equal(0, rt.Render.PeakBatchCount);

        rt.Render.BuildsFrames = true;
        // The box was added while building was off and is not touched again, so it must have been
        // registered all along.
        rt.RunFrame();
        Assert.Equal(1, rt.Render.Batches.Length);
    }

    [Fact]
    public void Batches_stay_bounded_while_colour_and_alpha_tweens_run_and_empty_ones_are_recycled()
    {
        using var rt = TestRuntime.Create();
        var materials = new List<Material>();
        for (int i = 0; i < 40; i++)
        {
            // All the materials have the same name, so anything that told them apart by name would
            // mix up their colours.
            var material = new Material("shared name", new Color(i / 40f, 0.5f, 0.5f));
            materials.Add(material);
            var node = rt.CreateNode($"ball {i}");
            // The mesh alternates with i % 2 and the target colour below with i % 4, so each mesh
            // gets ten balls that stay opaque and ten that fade.
            node.AddComponent(new Renderer { Mesh = i % 2 == 0 ? MeshKind.Sphere : MeshKind.Box, Material = material });
            // Half of them fade through see-through and back, moving between the two draw materials.
            var to = i % 4 < 2 ? new Color(1f, 0f, 1f) : new Color(0f, 1f, 0f, 0.2f);
            // Durations run from 0.7 to 2.65 (0.7 + 39 * 0.05), so the tweens drift out of step
            // and the batches keep changing in size.
            rt.Tweens.Tint(material, to, 0.7f + i * 0.05f).SetLoops(-1, LoopType.Yoyo);
        }
        int peak = 0;
        var seen = new HashSet<Color>();
        for (int frame = 0; frame < 3000; frame++)
        {
            rt.RunFrame();
            peak = Math.Max(peak, rt.Render.Batches.Length);
            // Each ball is one instance. One that was lost or drawn twice while it changed batches
            // would move the count away from 40.
            Assert.Equal(40, rt.Render.InstanceCount);
            // Sampling 30 of the 3000 frames with 40 balls each can give up to 1200 colours,
            // against the more than 500 asked for below.
            if (frame % 100 == 0)
                foreach (var batch in rt.Render.Batches)
                    foreach (var colour in batch.Colors) seen.Add(colour);
        }
        // Two meshes, each opaque and see-through, whatever colours the tweens pass through.
        Assert.Equal(4, peak);
        Assert.Equal(4, rt.Render.PeakBatchCount);
        Assert.True(seen.Count > 500, $"the tweens should show many colours, saw {seen.Count}");

        // The tweens have to go first, or they would write over the white. With all the balls
        // opaque, the see-through batches empty and one batch for each mesh is left.
        rt.Tweens.KillAll();
        foreach (var material in materials) material.Color = Color.White;
        rt.RunFrame();
        Assert.Equal(2, rt.Render.Batches.Length);
        // Loops over a copy, so that destroying the nodes cannot disturb the walk through the
        // roots.
        foreach (var node in rt.Scenes.ActiveScene.Roots.ToArray()) rt.Destroy(node);
        rt.RunFrames(2, TestRuntime.Dt);
        Assert.Equal(0, rt.Render.Batches.Length);
        Assert.Equal(0, rt.Render.InstanceCount);
    }

    /// <summary>A head over a body that lifts by <see cref="Lift"/>, the body drawn at half its colour.</summary>
    private sealed class LiftedFigure : IFigure
    {
        public float Lift { get; set; }

        /// <summary>
        /// Writes its parts from the start of the span and returns how many, so the caller has to
        /// offer room for at least two. Lift is read on each call, which is how a new pose reaches
        /// the next frame.
        /// </summary>
        public int WriteParts(Span<FigurePart> parts)
        {
            parts[0] = new FigurePart(MeshKind.Sphere, Matrix4x4.CreateTranslation(0f, 1.6f + Lift, 0f));
            // System.Numerics multiplies row vectors, so the scale on the left applies first and
            // the offset of 0.5 + Lift is not scaled. The last argument is the share of the
            // renderer's colour that the part gets.
            parts[1] = new FigurePart(MeshKind.Cylinder, Matrix4x4.CreateScale(0.2f, 1f, 0.2f) * Matrix4x4.CreateTranslation(0f, 0.5f + Lift, 0f), 0.5f);
            return 2;
        }
    }

    [Fact]
    public void A_figure_is_drawn_as_its_parts_posed_each_frame_in_its_shaded_colour_with_its_shadow_and_not_as_its_mesh()
    {
        using var rt = TestRuntime.Create();
        var colour = new Color(0.9f, 0.2f, 0.1f);
        var figure = new LiftedFigure();
        var node = rt.CreateNode("figure");
        node.Position = new Vector3(4f, 0f, -2f);
        // The renderer also names a box mesh, which must not be drawn once a figure is set.
        node.AddComponent(new Renderer { Mesh = MeshKind.Box, Material = new Material("figure", colour), Figure = figure, ShadowSize = 0.9f });
        rt.RunFrame();

        Assert.Null(BatchOf(rt, MeshKind.Box, DrawMaterial.Opaque));
        var head = BatchOf(rt, MeshKind.Sphere, DrawMaterial.Opaque)!;
        var body = BatchOf(rt, MeshKind.Cylinder, DrawMaterial.Opaque)!;
        // The shadow is a cylinder like the body, and its see-through material is what keeps the
        // two in separate batches.
        var shadow = BatchOf(rt, MeshKind.Cylinder, DrawMaterial.SeeThrough)!;
        Assert.Equal(1, head.Count);
        Assert.Equal(1, body.Count);
        Assert.Equal(colour, head.Colors[0]);
        Assert.Equal(new Color(0.45f, 0.1f, 0.05f), body.Colors[0]);
        // Parts are placed relative to the node: the head's 1.6 is added to the node's position of
        // (4, 0, -2).
        Approx.Near(new Vector3(4f, 1.6f, -2f), head.Transforms[0].Translation);
        Approx.Near(new Vector3(4f, 0.01f, -2f), shadow.Transforms[0].Translation);
        Assert.True(shadow.Colors[0].A < 1f);

        figure.Lift = 0.5f;
        rt.RunFrame();
        // head is the batch fetched in the first frame. It shows the new height of 1.6 + 0.5
        // because the frame refills the same batch object, so a batch kept across frames does not
        // keep its old content.
        Approx.Near(new Vector3(4f, 2.1f, -2f), head.Transforms[0].Translation);
    }

    [Fact]
    public void An_explosion_bursts_once_per_play_into_see_through_specks_that_fade_away()
    {
        using var rt = TestRuntime.Create();
        var node = rt.CreateNode("burst");
        // PlayOnCreate is not set here, so the first frame has to stay without specks until Play
        // is called.
        var effect = node.AddComponent(new ParticleEffect { Effect = EffectKind.Explosion, Color = new Color(1f, 0.5f, 0f) });
        rt.RunFrame();
        Assert.Null(BatchOf(rt, MeshKind.Speck, DrawMaterial.SeeThrough));

        effect.Play();
        rt.RunFrame();
        var specks = BatchOf(rt, MeshKind.Speck, DrawMaterial.SeeThrough)!;
        int burst = specks.Count;
        Assert.True(burst > 0);
        Assert.All(specks.Colors.ToArray(), c => Assert.True(c.A is > 0f and < 1f));
        rt.RunFrame();
        // The same count a frame later shows that one play emits one burst, not more specks with
        // each frame.
        Assert.Equal(burst, specks.Count);
        // Ten more frames of 0.1 last longer than the burst, after which its batch is gone and not
        // left behind empty.
        rt.RunFrames(10, TestRuntime.Dt);
        Assert.Null(BatchOf(rt, MeshKind.Speck, DrawMaterial.SeeThrough));

        // Switching it off and on again replays nothing; only a new play does.
        node.SetActive(false);
        rt.RunFrame();
        node.SetActive(true);
        rt.RunFrame();
        Assert.Null(BatchOf(rt, MeshKind.Speck, DrawMaterial.SeeThrough));
    }

    [Fact]
    public void Screen_labels_sit_at_their_anchor_scaled_by_the_window_height_and_fade_with_their_panel_groups()
    {
        using var rt = TestRuntime.Create();
        rt.ScreenSize = new Vector2(1000f, 500f);
        var panel = rt.CreateNode("panel");
        panel.AddComponent(new UIRect { Stretch = true });
        // The group sits on the parent panel, so its alpha has to reach the title through the
        // hierarchy.
        var group = panel.AddComponent(new CanvasGroup { Alpha = 0.5f });
        panel.AddComponent(new Canvas());
        var node = new Node("title");
        node.AddComponent(new UIRect { Anchor = new Vector2(0.5f, 0.9f), AnchoredPosition = new Vector2(10f, 20f), Size = new Vector2(300f, 60f) });
        node.AddComponent(new Label { Text = "Title", Color = new Color(1f, 1f, 1f, 0.8f), FontSize = 36f });
        rt.Spawn(node, panel);
        rt.RunFrame();

        // The layout is written for a height of 720, so a window 500 high shrinks sizes, offsets
        // and fonts to about 0.694. The width plays no part in the scale.
        float scale = 500f / 720f;
        var item = Assert.Single(Texts(rt));
        // Anchors count up from the bottom and the result counts down from the top: 0.9 of 500 is
        // 50 from the top. The offset of 20 upwards then takes off 20 * 0.694, which puts the
        // centre near (506.9, 36.1).
        Assert.True(Vector2.Distance(new Vector2(500f + 10f * scale, 50f - 20f * scale), item.Rect.Centre) < 1e-3f, $"centre {item.Rect.Centre}");
        Assert.Equal(300f * scale, item.Rect.Width, 3);
        Assert.Equal(36f * scale, item.FontSize, 3);
        // The label's own alpha of 0.8 times the group's 0.5.
        Assert.Equal(0.4f, item.Color.A, 5);
        // At a group alpha of 0 the text is left out of the draw data altogether, not listed as an
        // invisible item.
        group.Alpha = 0f;
        rt.RunFrame();
        Assert.Empty(Texts(rt));
    }

    [Fact]
    public void A_bar_shrunk_to_nothing_leaves_no_trace_and_a_ring_takes_its_radius_from_the_scale()
    {
        using var rt = TestRuntime.Create();
        var bar = rt.CreateNode("bar");
        bar.AddComponent(new Image { Shape = ImageShape.Bar, FillAmount = 0.25f });
        var ring = rt.CreateNode("ring");
        ring.LocalScale = new Vector3(6f, 1f, 6f);
        ring.AddComponent(new Image { Shape = ImageShape.Ring });
        rt.RunFrame();
        Assert.Equal(0.25f, Assert.Single(rt.Render.Bars.ToArray()).Fill);
        // The radius is half the scale across the ring: 6 / 2 = 3.
        Assert.Equal(3f, Assert.Single(rt.Render.Rings.ToArray()).Radius);

        bar.LocalScale = new Vector3(0.001f);
        rt.RunFrame();
        Assert.Equal(0, rt.Render.Bars.Length);
    }

    [Fact]
    public void The_first_camera_on_an_active_node_draws_and_the_next_takes_over_when_it_goes()
    {
        using var rt = TestRuntime.Create();
        var first = rt.CreateNode("first").AddComponent(new Camera());
        var second = rt.CreateNode("second").AddComponent(new Camera());
        rt.RunFrame();
        Assert.Same(first, rt.Render.Camera);
        // Deactivated, not destroyed: the camera keeps its place in the list but is passed over
        // for the next active one.
        first.Node.SetActive(false);
        rt.RunFrame();
        Assert.Same(second, rt.Render.Camera);
        first.Node.SetActive(true);
        rt.Destroy(second.Node);
        rt.RunFrames(2, TestRuntime.Dt);
        Assert.Same(first, rt.Render.Camera);
    }

    /// <summary>
    /// Derives the input from the frame count alone, so a test can script a press and a drag by
    /// frame number.
    /// </summary>
    private sealed class DragInput(Func<long, InputActions> script) : IInputSource
    {
        public void WriteActions(Runtime runtime, ActionState actions) => actions.Current = script(runtime.Clock.FrameCount);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void The_frame_hands_the_backend_the_view_the_sky_and_the_dragged_joystick_as_data(int width, int height)
    {
        using var rt = TestRuntime.Create();
        rt.ScreenSize = new Vector2(width, height);
        rt.Sky = new Material("sky", Color.Red, Color.White);
        var eye = rt.CreateNode("eye");
        eye.Position = new Vector3(1f, 8f, -6f);
        eye.Rotation = Angles.Euler(40f, 10f, 0f);
        var camera = eye.AddComponent(new Camera { FieldOfView = 35f });
        rt.CreateNode("joystick").AddComponent(new Joystick { HandleRange = 90f });
        // Where the press starts. The joystick has to keep this as its centre while the pointer
        // moves on.
        var press = new Vector2(200f, 300f);
        // The script leaves the button up in frame 1, presses at the start point in frame 2 and
        // moves 30 to the right from frame 3. Without a frame for the press alone, the joystick
        // would first see the pointer already moved.
        rt.AddInputSource(new DragInput(frame => new InputActions
        {
            Pointer = frame > 2 ? press + new Vector2(30f, 0f) : press,
            Buttons = frame >= 2 ? ActionButtons.PointerPrimary : ActionButtons.None,
        }));

        rt.RunFrame();
        var view = rt.Render.View!.Value;
        Approx.Near(eye.Position, view.Position, 1e-5f);
        Approx.Near(eye.Forward, view.Forward, 1e-5f);
        Approx.Near(eye.Up, view.Up, 1e-5f);
        Assert.Equal(35f, view.FieldOfView);
        // The aspect follows the screen size of the row, such as 800 / 600 = 1.333, and the camera
        // component must report the same value as the view.
        Assert.Equal((float)width / height, view.Aspect, 5);
        Assert.Equal(view.Aspect, camera.Aspect);
        Assert.Equal(new SkyGradient(Color.Red, Color.White), rt.Render.Sky);
        // The joystick is live but nothing has been pressed yet, so there is nothing to show.
        Assert.Null(rt.Render.JoystickShown);

        rt.RunFrames(2, TestRuntime.Dt);
        // The drag of 30 is within the handle range of 90, so the handle stands at the pointer
        // itself.
        Assert.Equal(new JoystickItem(press, press + new Vector2(30f, 0f), 90f), rt.Render.JoystickShown);

        rt.Sky = null;
        rt.Destroy(eye);
        // With the sky and the camera gone, the frame must report null for both and not keep the
        // last values.
        rt.RunFrames(2, TestRuntime.Dt);
        Assert.Null(rt.Render.View);
        Assert.Null(rt.Render.Sky);
    }
}
