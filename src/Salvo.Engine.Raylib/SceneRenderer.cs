using System.Numerics;
using static Raylib_cs.Raylib;

namespace Salvo.Engine.Raylib;

/// <summary>
/// Draws the render service's batches: one instanced call per batch, opaque batches first, then the
/// see-through ones over them. Each instance's colour rides in its transform's bottom row, which the
/// instancing shader reads out and restores, so one call draws every colour of a mesh.
/// </summary>
internal sealed class SceneRenderer(MeshLibrary library)
{
    private Matrix4x4[] upload = new Matrix4x4[256];

    public int DrawCalls { get; private set; }

    public void Draw(RenderService render)
    {
        DrawCalls = 0;
        var batches = render.Batches;
        for (int pass = 0; pass < 2; pass++)
        {
            var material = pass == 0 ? DrawMaterial.Opaque : DrawMaterial.SeeThrough;
            foreach (var batch in batches)
            {
                if (batch.Material != material) continue;
                int count = Pack(batch);
                DrawMeshInstanced(library[batch.Mesh], library.Material, upload, count);
                DrawCalls++;
            }
        }
    }

    private int Pack(DrawBatch batch)
    {
        int count = batch.Count;
        if (upload.Length < count) upload = new Matrix4x4[Math.Max(count, upload.Length * 2)];
        var transforms = batch.Transforms;
        var colors = batch.Colors;
        for (int i = 0; i < count; i++) upload[i] = Convert.Instance(transforms[i], colors[i]);
        return count;
    }
}
