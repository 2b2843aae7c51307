using System.Numerics;
using System.Runtime.InteropServices;
using static Raylib_cs.Raylib;

namespace Salvo.Engine.Raylib;

/// <summary>
/// Reads the loaded scenes' renderers and draws them grouped by mesh and colour: one instanced call per group,
/// so the number of draw calls follows the number of distinct looks, not the number of objects.
/// </summary>
internal sealed class SceneRenderer
{
    private readonly MeshLibrary library;
    private readonly Dictionary<(MeshKind mesh, Color color), Batch> batches = new();
    private readonly List<Batch> order = new();
    private readonly Stack<Node> walk = new();
    private readonly FigurePart[] parts = new FigurePart[StickmanPose.PartCount];
    private readonly ParticleSystem particles = new();
    private readonly List<ParticleEffect> effects = new();
    private readonly Action<Vector3, float, Color> addParticle;

    private sealed class Batch(MeshKind mesh, Color color)
    {
        public readonly MeshKind Mesh = mesh;
        public readonly Color Color = color;
        public Matrix4x4[] Transforms = new Matrix4x4[16];
        public int Count;

        public void Add(in Matrix4x4 transform)
        {
            if (Count == Transforms.Length) Array.Resize(ref Transforms, Count * 2);
            Transforms[Count++] = transform;
        }
    }

    public SceneRenderer(MeshLibrary library)
    {
        this.library = library;
        addParticle = (position, size, color) =>
            BatchOf(MeshKind.Speck, color).Add(Convert.Transform(Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(position)));
    }

    public int DrawCalls { get; private set; }

    public static readonly Color Shadow = new(0f, 0f, 0f, 0.28f);

    public void Draw(Runtime runtime)
    {
        foreach (var batch in order) batch.Count = 0;
        effects.Clear();
        foreach (var scene in runtime.Scenes.Loaded) Collect(scene);
        Collect(runtime.Scenes.Persistent);
        particles.Update(runtime.Clock.DeltaTime, effects);
        particles.Draw(addParticle);
        DrawCalls = 0;
        // Opaque looks first, then the see-through ones (shadows, glows) over them.
        for (int pass = 0; pass < 2; pass++)
        {
            foreach (var batch in order)
            {
                if (batch.Count == 0 || (batch.Color.A < 0.999f) != (pass == 1)) continue;
                library.SetColor(Convert.Color(batch.Color));
                DrawMeshInstanced(library[batch.Mesh], library.Material, batch.Transforms, batch.Count);
                DrawCalls++;
            }
        }
    }

    private void Collect(Scene scene)
    {
        foreach (var root in scene.Roots)
        {
            walk.Push(root);
            while (walk.Count > 0)
            {
                var node = walk.Pop();
                if (!node.ActiveInHierarchy) continue;
                var components = node.Components;
                for (int i = 0; i < components.Count; i++)
                {
                    switch (components[i])
                    {
                        case Renderer { Visible: true, Enabled: true } renderer:
                            Add(renderer);
                            break;
                        case ParticleEffect { Enabled: true } effect:
                            effects.Add(effect);
                            // The shield is a see-through bubble while it plays.
                            if (effect is { Effect: "shield", IsPlaying: true })
                                BatchOf(MeshKind.Sphere, effect.Color.WithAlpha(0.3f)).Add(Convert.Transform(Matrix4x4.CreateScale(2.2f) * Matrix4x4.CreateTranslation(effect.Node.Position)));
                            break;
                    }
                }
                for (int i = node.ChildCount - 1; i >= 0; i--) walk.Push(node.GetChild(i));
            }
        }
    }

    private void Add(Renderer renderer)
    {
        var world = renderer.Node.LocalToWorld;
        var color = renderer.Material.Color;
        if (renderer.Mesh == MeshKind.Stickman)
        {
            var animator = renderer.Node.GetComponentInParent<Animator>();
            StickmanPose.Compute(animator?.GetFloat("Speed") ?? 0f, animator?.Stride ?? 0f, animator?.Time ?? 0f,
                animator?.GetBool("IsStun") ?? false, animator?.GetBool("IsFalling") ?? false, animator?.SinceTrigger("Death"), parts);
            foreach (var part in parts) BatchOf(part.Mesh, color).Add(Convert.Transform(part.Local * world));
            AddShadow(renderer.Node.Position, 0.9f);
            return;
        }
        BatchOf(renderer.Mesh, color).Add(Convert.Transform(world));
        if (renderer.Mesh == MeshKind.Sphere && renderer.Node.CompareTag("Missile")) AddShadow(renderer.Node.Position, 0.5f);
    }

    /// <summary>A soft dark disc on the ground below a figure.</summary>
    private void AddShadow(Vector3 position, float size)
    {
        var disc = Matrix4x4.CreateScale(size, 0.01f, size) * Matrix4x4.CreateTranslation(position.X, GroundBelow(position) + 0.01f, position.Z);
        BatchOf(MeshKind.Cylinder, Shadow).Add(Convert.Transform(disc));
    }

    private static float GroundBelow(Vector3 position) => MathF.Floor(position.Y * 4f + 0.05f) / 4f;

    private Batch BatchOf(MeshKind mesh, Color color)
    {
        if (!batches.TryGetValue((mesh, color), out var batch))
        {
            batch = new Batch(mesh, color);
            batches.Add((mesh, color), batch);
            order.Add(batch);
        }
        return batch;
    }
}
