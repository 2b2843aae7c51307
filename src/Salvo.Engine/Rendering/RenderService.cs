using System.Numerics;
using System.Runtime.InteropServices;

namespace Salvo.Engine;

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
    private const float ShieldAlpha = 0.3f, ShieldSize = 2.2f;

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
    private readonly List<RingItem> rings = new();
    private readonly List<RingItem> blastRings = new();
    private readonly List<EdgeArrowItem> arrows = new();
    private readonly RenderList<EdgeArrow> edgeArrows = new();
    private readonly List<UIDrawItem> interfaceItems = new();
    private readonly FigurePart[] parts = new FigurePart[StickmanPose.MaxPartCount];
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

    /// <summary>Arrows at the screen's edge towards the marked nodes that are out of view, drawn over the labels.</summary>
    public ReadOnlySpan<EdgeArrowItem> EdgeArrows => CollectionsMarshal.AsSpan(arrows);

    /// <summary>The screen's interface in drawing order (later on top), drawn over the 3D view and its labels.</summary>
    public ReadOnlySpan<UIDrawItem> Interface => CollectionsMarshal.AsSpan(interfaceItems);

    /// <summary>The camera this frame draws through: the first one in the list that is enabled on an active node.</summary>
    public Camera? Camera { get; private set; }

    /// <summary>The joystick the input layer feeds and the overlay draws: the first one in the list that is enabled on an active node.</summary>
    public Joystick? Joystick => joysticks.FirstActive();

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
        // Projections made before the backend draws (the edge arrows, the interface's world points) see this frame's shape.
        if (Camera is not null && screen.Y > 0f) Camera.Aspect = screen.X / screen.Y;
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
            if (renderer.Mesh == MeshKind.Stickman)
            {
                int count = (renderer.Pose?.Pose ?? default).Compute(parts, renderer.Build);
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
            if (renderer.ShadowSize > 0f) AddShadow(node.Position, renderer.ShadowSize);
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
            // The shield is a see-through bubble while it plays.
            if (effect is { Effect: EffectKind.Shield, IsPlaying: true })
                BatchFor(MeshKind.Sphere, DrawMaterial.SeeThrough).Add(
                    Placement.ScaledAt(ShieldSize, effect.Node.Position), effect.Color.WithAlpha(ShieldAlpha));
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

    private void BuildOverlay()
    {
        worldLabels.Clear();
        bars.Clear();
        rings.Clear();
        rings.AddRange(blastRings);
        arrows.Clear();
        interfaceItems.Clear();
        runtime.Interface.BuildDrawItems(interfaceItems);
        for (int i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (label.Text.Length == 0 || !label.IsActiveAndEnabled) continue;
            worldLabels.Add(new WorldLabelItem(label.Node.Position, label.Text, label.FontSize, label.Color, label.ScreenLift));
        }
        for (int i = 0; i < images.Count; i++)
        {
            var image = images[i];
            if (image.Shape == ImageShape.Rect || !image.IsActiveAndEnabled) continue;
            var scale = image.Node.LossyScale;
            if (image.Shape is ImageShape.Ring or ImageShape.Disc)
            {
                rings.Add(new RingItem(image.Node.Position, MathF.Abs(scale.X) * 0.5f, image.Color, image.Shape, image.Clip));
                continue;
            }
            // The bar follows its node's scale, so a panel shrunk to nothing (a dead stickman's) leaves no trace.
            if (MathF.Abs(scale.X) < 0.01f || MathF.Abs(scale.Y) < 0.01f) continue;
            bars.Add(new BarItem(image.Node.Position, new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)), image.FillAmount, image.Color));
        }
        if (Camera is null) return;
        for (int i = 0; i < edgeArrows.Count; i++)
        {
            var arrow = edgeArrows[i];
            if (!arrow.IsActiveAndEnabled) continue;
            if (EdgeArrow.Place(Camera.WorldToViewportPoint(arrow.Node.Position), runtime.ScreenSize, arrow.Inset, arrow.TopInset) is { } placed)
                arrows.Add(new EdgeArrowItem(placed.position, placed.direction, arrow.Color));
        }
    }
}
