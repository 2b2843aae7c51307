using System.Numerics;
using Raylib_cs;
using Salvo.Engine.Mathematics;
using Salvo.Engine.Navigation;
using Salvo.Engine.Rendering;
using static Raylib_cs.Raylib;
using Color = Salvo.Engine.Mathematics.Color;
using Material = Salvo.Engine.Rendering.Material;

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

    /// <summary>The day sky's colours, for a scene without a sky.</summary>
    private static readonly Vector3 DefaultSky = new(0.55f, 0.7f, 0.95f), DefaultHorizon = new(0.85f, 0.9f, 1f);

    public void Draw(RenderService render, Vector3 viewPosition, SkyGradient? sky, Lighting lighting)
    {
        DrawCalls = 0;
        var shader = library.Material.Shader;
        SetShaderValue(shader, library.ViewPosition, viewPosition, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, library.SkyColor, sky is { } top ? Rgb(top.Top) : DefaultSky, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, library.HorizonColor, sky is { } low ? Rgb(low.Horizon) : DefaultHorizon, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, library.LightDirection, Vector3.Normalize(lighting.Direction), ShaderUniformDataType.Vec3);
        SetShaderValue(shader, library.LightColor, Rgb(lighting.Color), ShaderUniformDataType.Vec3);
        SetShaderValue(shader, library.SurfacePattern, (float)lighting.Pattern, ShaderUniformDataType.Float);
        var batches = render.Batches;
        for (int pass = 0; pass < 2; pass++)
        {
            var material = pass == 0 ? DrawMaterial.Opaque : DrawMaterial.SeeThrough;
            foreach (var batch in batches)
            {
                if (batch.Material != material) continue;
                int count = Pack(batch);
                SetShaderValue(shader, library.RimStrength, Rim(batch.Mesh), ShaderUniformDataType.Float);
                SetShaderValue(shader, library.SurfaceDetail, batch.Mesh == MeshKind.Box ? 1f : 0f, ShaderUniformDataType.Float);
                SetShaderValue(shader, library.SpecularStrength, batch.Mesh == MeshKind.Sphere ? 0.45f : 0f, ShaderUniformDataType.Float);
                DrawMeshInstanced(library[batch.Mesh], library.Material, upload, count);
                DrawCalls++;
            }
        }
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    /// <summary>Figures and balls (the round meshes) get a rim; the flat pieces of the arena do not.</summary>
    private static float Rim(MeshKind mesh) => mesh is MeshKind.Sphere or MeshKind.Cylinder or MeshKind.Capsule ? 0.55f : 0f;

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
