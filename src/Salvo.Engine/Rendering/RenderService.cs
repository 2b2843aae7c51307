using System.Numerics;
using System.Runtime.InteropServices;
using Salvo.Engine.Mathematics;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.Time;
using Salvo.Engine.UI;

namespace Salvo.Engine.Rendering;

/// <summary>
/// The runtime's drawables and the frame's draw data. Renderers, labels, images, particle effects, cameras
/// and joysticks register in their creation step and leave in their destruction step; none is looked for in
/// the scene graph. In the draw phase, just before the backend draws, <see cref="BuildFrame"/> turns those
/// that are enabled on an active node into batches (one per mesh and draw material, a transform and a
/// colour per instance) and into the overlay's lists. Batches left empty by a frame are recycled, so their
/// number is bounded by the kinds of mesh alive, whatever the colours do.
/// </summary>
public sealed class RenderService
{
    private const float OpaqueAlpha = 0.999f;
    private static readonly int MeshKinds = Enum.GetValues<MeshKind>().Length;
    private static readonly int DrawMaterials = Enum.GetValues<DrawMaterial>().Length;
    private static readonly Color ShadowColor = new(0f, 0f, 0f, 0.28f);

    /// <summary>A world bar's size and frame, and a world icon's size, in canvas units at a node scale of 1.</summary>
    public const float BarWidth = 56f, BarHeight = 8f, BarBorder = 2f, WorldIconSize = 34f;

    /// <summary>Labels fainter than this are not laid out (a fallen character's fading name); pixels round a label's text kept for its shadow.</summary>
    private const float MinLabelAlpha = 0.05f, LabelPadding = 1f;

    /// <summary>Interface panels at least this opaque are cards the world labels keep out from under.</summary>
    private const float CardAlpha = 0.3f;

    private readonly Runtime runtime;
    private readonly RenderList<Renderer> renderers = new();
    private readonly RenderList<Label> labels = new();
    private readonly RenderList<Image> images = new();
    private readonly RenderList<ParticleEffect> effects = new();
    private readonly RenderList<Camera> cameras = new();
    private readonly RenderList<Joystick> joysticks = new();

    private readonly DrawBatch?[] batchByKey;
    private readonly List<DrawBatch> batches = new();
    private readonly Stack<DrawBatch> spareBatches = new();
    private readonly List<WorldLabelItem> worldLabels = new();
    private readonly List<BarItem> bars = new();
    private readonly List<WorldIconItem> icons = new();
    private readonly List<RingItem> rings = new();
    private readonly LabelLayout layout = new();
    private readonly List<int> labelEntries = new(), barEntries = new();
    private readonly List<LabelGroup?> layoutOwners = new();
    private long layoutFrame;
    private readonly List<RingItem> blastRings = new();
    private readonly List<EdgeArrowItem> arrows = new();
    private readonly RenderList<EdgeArrow> edgeArrows = new();
    private readonly List<UIDrawItem> interfaceItems = new();
    private readonly FigurePart[] parts = new FigurePart[IFigure.MaxParts];
    private readonly ParticleSystem particles = new();

    internal RenderService(Runtime runtime)
    {
        this.runtime = runtime;
        batchByKey = new DrawBatch?[MeshKinds * DrawMaterials];
    }

    /// <summary>This frame's batches in the order they were first filled; the backend draws the opaque ones first.</summary>
    public ReadOnlySpan<DrawBatch> Batches => CollectionsMarshal.AsSpan(batches);

    /// <summary>The most batches any frame has had.</summary>
    public int PeakBatchCount { get; private set; }

    /// <summary>Instances in this frame's batches.</summary>
    public int InstanceCount { get; private set; }

    public ReadOnlySpan<WorldLabelItem> WorldLabels => CollectionsMarshal.AsSpan(worldLabels);
    public ReadOnlySpan<BarItem> Bars => CollectionsMarshal.AsSpan(bars);
    public ReadOnlySpan<RingItem> Rings => CollectionsMarshal.AsSpan(rings);

    /// <summary>The icons over world pieces (a pick-up's kind), drawn under the labels.</summary>
    public ReadOnlySpan<WorldIconItem> WorldIcons => CollectionsMarshal.AsSpan(icons);

    /// <summary>
    /// Measures a world label's text (its width and height in pixels at a size in pixels); the window sets it to
    /// its font's own measure, and without it the bold face's advances estimate it.
    /// </summary>
    public Func<string, float, Vector2>? MeasureText { get; set; }

    /// <summary>True when, after this frame's layout, two world labels overlap or one covers a figure kept clear.</summary>
    public bool LabelsOverlap { get; private set; }

    /// <summary>Arrows at the screen's edge towards the marked nodes that are out of view, drawn over the labels.</summary>
    public ReadOnlySpan<EdgeArrowItem> EdgeArrows => CollectionsMarshal.AsSpan(arrows);

    /// <summary>The screen's interface in drawing order (later on top), drawn over the 3D view and its labels.</summary>
    public ReadOnlySpan<UIDrawItem> Interface => CollectionsMarshal.AsSpan(interfaceItems);

    /// <summary>The weight and size of the text on the interface's hidden panels, as of the last frame built.</summary>
    public IReadOnlyList<(FontWeight Weight, float Size)> TextToCome => runtime.Interface.TextToCome;

    /// <summary>The camera this frame draws through: the first one in the list that is enabled on an active node.</summary>
    public Camera? Camera { get; private set; }

    /// <summary>The joystick the input layer feeds and the overlay draws: the first one in the list that is enabled on an active node.</summary>
    public Joystick? Joystick => joysticks.FirstActive();

    /// <summary>This frame's view through <see cref="Camera"/>, or null with no camera to draw through.</summary>
    public CameraView? View { get; private set; }

    /// <summary>This frame's sky, or null when the scene has none.</summary>
    public SkyGradient? Sky { get; private set; }

    /// <summary>The joystick as this frame draws it, or null while it is not dragged.</summary>
    public JoystickItem? JoystickShown { get; private set; }

    /// <summary>True while <paramref name="drawable"/> is in one of the service's lists.</summary>
    public bool IsRegistered(Component drawable) => drawable is IRenderSlot { RenderSlot: >= 0 } && drawable.Runtime == runtime;

    internal void Add(Renderer renderer) => renderers.Add(renderer);
    internal void Remove(Renderer renderer) => renderers.Remove(renderer);
    internal void Add(Label label) => labels.Add(label);
    internal void Remove(Label label) => labels.Remove(label);
    internal void Add(Image image) => images.Add(image);
    internal void Remove(Image image) => images.Remove(image);
    internal void Add(ParticleEffect effect) => effects.Add(effect);
    internal void Remove(ParticleEffect effect) => effects.Remove(effect);
    internal void Add(Camera camera) => cameras.Add(camera);
    internal void Remove(Camera camera) => cameras.Remove(camera);
    internal void Add(Joystick joystick) => joysticks.Add(joystick);
    internal void Add(EdgeArrow arrow) => edgeArrows.Add(arrow);
    internal void Remove(EdgeArrow arrow) => edgeArrows.Remove(arrow);
    internal void Remove(Joystick joystick) => joysticks.Remove(joystick);

    /// <summary>
    /// False skips <see cref="BuildFrame"/>: for a headless run that measures play alone and wants neither
    /// a picture nor batch counts (the arena benchmark). Particles then stand still, as nothing shows them.
    /// </summary>
    public bool BuildsFrames { get; set; } = true;

    /// <summary>
    /// Phase 10, before the backend draws: advances the particles by the scaled delta and rebuilds the
    /// batches and overlay lists from the registered drawables.
    /// </summary>
    public void BuildFrame()
    {
        foreach (var batch in batches) batch.Clear();
        blastRings.Clear();
        Camera = cameras.FirstActive();
        var screen = runtime.ScreenSize;
        // The one place the aspect is set: projections made before the backend draws (the edge arrows, the
        // interface's world points) and the backend's own see this frame's shape.
        if (Camera is not null && screen.Y > 0f) Camera.Aspect = screen.X / screen.Y;
        View = Camera is { Node: var eye } camera
            ? new CameraView(eye.Position, eye.Forward, eye.Up, camera.FieldOfView, camera.Aspect)
            : null;
        Sky = runtime.Sky is { } sky ? new SkyGradient(sky.Color, sky.SecondaryColor) : null;
        JoystickShown = Joystick is { BasePosition: { } origin, KnobPosition: { } knob } joystick
            ? new JoystickItem(origin, knob, joystick.HandleRange)
            : null;
        AddRenderers();
        AddEffects(runtime.Clock.DeltaTime);
        RecycleEmptyBatches();
        BuildOverlay();
    }

    private void AddRenderers()
    {
        for (int i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (!renderer.Visible || !renderer.IsActiveAndEnabled) continue;
            var node = renderer.Node;
            var color = renderer.Material.Color;
            if (renderer.Flash > 0f) color = Color.Lerp(color, Color.White, MathF.Min(1f, renderer.Flash)) with { A = color.A };
            var material = color.A < OpaqueAlpha ? DrawMaterial.SeeThrough : DrawMaterial.Opaque;
            var world = node.LocalToWorld;
            if (renderer.DrawScale != 1f) world = Matrix4x4.CreateScale(renderer.DrawScale) * world;
            if (renderer.Figure is { } figure)
            {
                int count = figure.WriteParts(parts);
                for (int p = 0; p < count; p++)
                {
                    var part = parts[p];
                    var shaded = part.Shade == 1f ? color : new Color(color.R * part.Shade, color.G * part.Shade, color.B * part.Shade, color.A);
                    BatchFor(part.Mesh, material).Add(part.Local * world, shaded);
                }
            }
            else
            {
                BatchFor(renderer.Mesh, material).Add(world, color);
            }
            if (renderer.ShadowSize > 0f) AddShadow(node.Position, renderer.ShadowSize * renderer.DrawScale);
        }
    }

    /// <summary>A soft dark disc on the ground below a figure.</summary>
    private void AddShadow(Vector3 position, float size)
    {
        var disc = Placement.ScaledAt(new Vector3(size, 0.01f, size), new Vector3(position.X, GroundBelow(position) + 0.01f, position.Z));
        BatchFor(MeshKind.Cylinder, DrawMaterial.SeeThrough).Add(disc, ShadowColor);
    }

    private static readonly Func<Vector3, float> GroundBelowPoint = GroundBelow;

    // Floors stand on a quarter-unit grid, so the ground under a figure is its height rounded down to it.
    private static float GroundBelow(Vector3 position) => MathF.Floor(position.Y * 4f + 0.05f) / 4f;

    private void AddEffects(float dt)
    {
        for (int i = 0; i < effects.Count; i++)
        {
            var effect = effects[i];
            if (!effect.IsActiveAndEnabled)
            {
                effect.Emitting = false;
                continue;
            }
            particles.Emit(effect, dt);
            if (effect is { Effect: EffectKind.Bubble, IsPlaying: true })
                BatchFor(MeshKind.Sphere, DrawMaterial.SeeThrough).Add(Placement.ScaledAt(effect.Size, effect.Node.Position), effect.Color);
        }
        // A batch that every particle left this frame is recycled with the other empty ones.
        if (particles.Count > 0) particles.Advance(dt, BatchFor(MeshKind.Speck, DrawMaterial.SeeThrough));
        if (particles.BlastCount > 0) particles.AdvanceBlasts(dt, BatchFor(MeshKind.Sphere, DrawMaterial.SeeThrough), blastRings, GroundBelowPoint);
    }

    private DrawBatch BatchFor(MeshKind mesh, DrawMaterial material)
    {
        int key = (int)mesh * DrawMaterials + (int)material;
        var batch = batchByKey[key];
        if (batch is not null) return batch;
        if (spareBatches.TryPop(out batch)) batch.Reset(mesh, material);
        else batch = new DrawBatch(mesh, material);
        batchByKey[key] = batch;
        batches.Add(batch);
        return batch;
    }

    private void RecycleEmptyBatches()
    {
        int kept = 0, instances = 0;
        for (int i = 0; i < batches.Count; i++)
        {
            var batch = batches[i];
            if (batch.Count == 0)
            {
                batchByKey[(int)batch.Mesh * DrawMaterials + (int)batch.Material] = null;
                spareBatches.Push(batch);
                continue;
            }
            instances += batch.Count;
            batches[kept++] = batch;
        }
        batches.RemoveRange(kept, batches.Count - kept);
        InstanceCount = instances;
        PeakBatchCount = Math.Max(PeakBatchCount, batches.Count);
    }

    /// <summary>The widest a world label is laid out, in pixels of the 720-line reference: a leaderboard row's width.</summary>
    private const float MaxLabelWidth = 210f;

    // Long names cut once, not every frame; keyed by the text and its size.
    private readonly Dictionary<(string Text, float Size), string> labelCuts = new();

    private Vector2 Measure(string text, float size) => MeasureText?.Invoke(text, size) ?? LabelTextEstimate.Measure(text, size);

    /// <summary>A label's text as laid out and drawn, with its size: a long name (the content allows 200 characters) is cut with "…".</summary>
    private (string Shown, Vector2 Block) FitLabel(string text, float size, float scale)
    {
        var block = Measure(text, size);
        float width = MaxLabelWidth * scale;
        if (block.X <= width) return (text, block);
        if (!labelCuts.TryGetValue((text, size), out var cut))
        {
            if (labelCuts.Count >= 256) labelCuts.Clear();
            cut = labelCuts[(text, size)] = TextFit.Ellipsize(text, width, t => Measure(t, size).X);
        }
        return (cut, Measure(cut, size));
    }

    private void BuildOverlay()
    {
        worldLabels.Clear();
        bars.Clear();
        icons.Clear();
        rings.Clear();
        rings.AddRange(blastRings);
        arrows.Clear();
        interfaceItems.Clear();
        runtime.Interface.BuildDrawItems(interfaceItems);
        layoutFrame++;
        layout.Clear();
        layout.Screen = runtime.ScreenSize;
        layoutOwners.Clear();
        float scale = runtime.Interface.Scale;
        // Labels keep out from under the interface's cards, which are drawn over them.
        foreach (var item in CollectionsMarshal.AsSpan(interfaceItems))
            if (item.Kind == UIDrawKind.Panel && item.Color.A > CardAlpha) layout.KeepOut(item.Rect, counted: false);
        for (int i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (label.Text.Length == 0 || !label.IsActiveAndEnabled) continue;
            float size = label.FontSize * scale;
            int entry = -1;
            var (shown, block) = FitLabel(label.Text, size, scale);
            if (label.Color.A > MinLabelAlpha && ScreenPoint(label.Node.Position) is { } anchor)
            {
                float pad = LabelPadding + size / 14f;
                var extent = block + new Vector2(2f * pad);
                if (OnScreen(anchor - new Vector2(0f, label.ScreenLift * scale), extent))
                    entry = layout.Add(GroupOf(label.Node, anchor), anchor, label.ScreenLift * scale, extent, label.Optional);
            }
            worldLabels.Add(new WorldLabelItem(label.Node.Position, shown, size, label.Color, Vector2.Zero, false));
            labelEntries.Add(entry);
        }
        for (int i = 0; i < images.Count; i++)
        {
            var image = images[i];
            if (image.Shape == ImageShape.Rect || !image.IsActiveAndEnabled) continue;
            var node = image.Node;
            var lossy = node.LossyScale;
            if (image.Shape is ImageShape.Ring or ImageShape.Disc)
            {
                float sector = image.SectorHalfAngle;
                var forward = sector > 0f ? Vector2.Normalize(new Vector2(node.Forward.X, node.Forward.Z) + new Vector2(0f, 1e-6f)) : default;
                rings.Add(new RingItem(node.Position, MathF.Abs(lossy.X) * 0.5f, image.Color, image.Shape, image.Clip, sector, forward, image.SectorColor));
                continue;
            }
            if (image.Shape == ImageShape.Icon)
            {
                if (image.Icon is { } icon && MathF.Abs(lossy.X) >= 0.01f && ScreenPoint(node.Position) is { } at)
                    icons.Add(new WorldIconItem(icon, image.Color, at, WorldIconSize * MathF.Abs(lossy.X) * scale));
                continue;
            }
            // The bar follows its node's scale, so a panel shrunk to nothing (a fallen character's) leaves no trace.
            if (MathF.Abs(lossy.X) < 0.01f || MathF.Abs(lossy.Y) < 0.01f) continue;
            var barSize = new Vector2(BarWidth * MathF.Abs(lossy.X), BarHeight * MathF.Abs(lossy.Y)) * scale;
            int entry = -1;
            var framed = barSize + new Vector2(2f * BarBorder * scale);
            if (image.Color.A > MinLabelAlpha && ScreenPoint(node.Position) is { } anchor && OnScreen(anchor, framed))
                entry = layout.Add(GroupOf(node, anchor), anchor, 0f, framed, optional: false);
            bars.Add(new BarItem(node.Position, barSize, image.FillAmount, image.Color, Vector2.Zero, false));
            barEntries.Add(entry);
        }
        layout.Solve();
        LabelsOverlap = layout.AnyOverlap();
        var placedLabels = CollectionsMarshal.AsSpan(worldLabels);
        for (int i = 0; i < placedLabels.Length; i++)
            if (labelEntries[i] is >= 0 and var e) placedLabels[i] = Placed(placedLabels[i], layout.Result(e));
        var placedBars = CollectionsMarshal.AsSpan(bars);
        for (int i = 0; i < placedBars.Length; i++)
            if (barEntries[i] is >= 0 and var e) placedBars[i] = Placed(placedBars[i], layout.Result(e));
        for (int g = 0; g < layoutOwners.Count; g++)
            if (layoutOwners[g] is { } owner) owner.LastOffset = layout.OffsetOf(g);
        labelEntries.Clear();
        barEntries.Clear();
        if (Camera is null) return;
        for (int i = 0; i < edgeArrows.Count; i++)
        {
            var arrow = edgeArrows[i];
            if (!arrow.IsActiveAndEnabled) continue;
            if (EdgeArrow.Place(Camera.WorldToViewportPoint(arrow.Node.Position), runtime.ScreenSize, arrow.Inset, arrow.TopInset) is { } placed)
                arrows.Add(new EdgeArrowItem(placed.position, placed.direction, arrow.Color));
        }
    }

    private static WorldLabelItem Placed(WorldLabelItem item, (Vector2 centre, bool shown) at) => item with { Centre = at.centre, OnScreen = at.shown };
    private static BarItem Placed(BarItem item, (Vector2 centre, bool shown) at) => item with { Centre = at.centre, OnScreen = at.shown };

    /// <summary>Whether a rectangle of <paramref name="size"/> round <paramref name="centre"/> reaches onto the screen: one wholly off it is not laid out.</summary>
    private bool OnScreen(Vector2 centre, Vector2 size)
    {
        var screen = runtime.ScreenSize;
        return centre.X + size.X * 0.5f > 0f && centre.X - size.X * 0.5f < screen.X && centre.Y + size.Y * 0.5f > 0f && centre.Y - size.Y * 0.5f < screen.Y;
    }

    /// <summary>The pixel (y down) a world point lands on, or null without a camera or behind it.</summary>
    private Vector2? ScreenPoint(Vector3 world)
    {
        if (Camera is null) return null;
        var p = Camera.WorldToViewportPoint(world);
        if (p.Z <= 0f) return null;
        var screen = runtime.ScreenSize;
        return new Vector2(p.X * screen.X, (1f - p.Y) * screen.Y);
    }

    /// <summary>
    /// The layout group of what <paramref name="node"/> carries: that of its nearest <see cref="LabelGroup"/>,
    /// made (with the figure it keeps clear) the first time this frame; a lone group otherwise.
    /// </summary>
    private int GroupOf(Node node, Vector2 anchor)
    {
        LabelGroup? owner = null;
        for (var n = node; n is not null && owner is null; n = n.Parent) owner = n.GetComponent<LabelGroup>();
        if (owner is null || !owner.IsActiveAndEnabled)
        {
            layoutOwners.Add(null);
            return layout.AddGroup(0, Camera!.WorldToViewportPoint(node.Position).Z, Vector2.Zero);
        }
        if (owner.LayoutFrame == layoutFrame) return owner.LayoutIndex;
        var feet = owner.Node.Position;
        owner.LayoutFrame = layoutFrame;
        owner.LayoutIndex = layout.AddGroup(owner.Priority, Camera!.WorldToViewportPoint(feet).Z, owner.LastOffset);
        layoutOwners.Add(owner);
        if (owner.KeepClear && ScreenPoint(feet) is { } bottom && ScreenPoint(feet + new Vector3(0f, owner.FigureHeight, 0f)) is { } top &&
            ScreenPoint(feet + Camera.Node.Right * owner.FigureWidth) is { } side)
        {
            float width = Vector2.Distance(bottom, side);
            layout.KeepOut(new ScreenRect(bottom.X - width * 0.5f, top.Y, width, bottom.Y - top.Y));
        }
        return owner.LayoutIndex;
    }
}
