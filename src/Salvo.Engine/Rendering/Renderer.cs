using Salvo.Engine.Mathematics;
using Salvo.Engine.Navigation;
using Salvo.Engine.SceneGraph;

namespace Salvo.Engine.Rendering;

/// <summary>The primitive meshes the backend draws.</summary>
public enum MeshKind : byte
{
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Ring,
    /// <summary>A coarse sphere for particles, which are many and small.</summary>
    Speck,
}

/// <summary>
/// Draws a primitive mesh at its node in its material's colour. It registers with the render service when
/// it goes live and leaves it when destroyed; while hidden, disabled or on an inactive node it is skipped.
/// </summary>
public sealed class Renderer : Component, IRenderSlot
{
    public MeshKind Mesh { get; set; }
    public Material Material { get; set; } = new("default", Color.White);

    /// <summary>Hidden renderers are skipped.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>Parts drawn instead of <see cref="Mesh"/>, posed each frame, in the material's colour shaded per part.</summary>
    public IFigure? Figure { get; set; }

    /// <summary>How far, from 0 to 1, the mesh is drawn towards white (a hit's flash); its alpha is kept.</summary>
    public float Flash { get; set; }

    /// <summary>Width of the soft shadow disc drawn on the ground below the node; 0 for none.</summary>
    public float ShadowSize { get; set; }

    /// <summary>How much larger or smaller it is drawn than its node's scale says, round its node's origin: a look only, which colliders never see.</summary>
    public float DrawScale { get; set; } = 1f;

    int IRenderSlot.RenderSlot { get; set; } = -1;

    protected override void OnCreate() => World.Render.Add(this);

    protected override void OnDestroyed() => Runtime?.Render.Remove(this);
}
