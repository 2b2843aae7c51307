namespace Salvo.Engine;

/// <summary>The primitive meshes the backend draws.</summary>
public enum MeshKind : byte
{
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Stickman,
    Ring,
    /// <summary>A coarse sphere for particles, which are many and small.</summary>
    Speck,
}

/// <summary>Draws a primitive mesh at its node with a material; the backend batches renderers by mesh and material.</summary>
public sealed class Renderer : Component
{
    public MeshKind Mesh { get; set; }
    public Material Material { get; set; } = new("default", Color.White);

    /// <summary>Hidden renderers are skipped by the backend.</summary>
    public bool Visible { get; set; } = true;
}
