using Raylib_cs;
using static Raylib_cs.Raylib;
using Mesh = Raylib_cs.Mesh;

namespace Salvo.Engine.Raylib;

/// <summary>
/// The primitive meshes, made once, and the instancing shader that draws a batch of one mesh, every instance
/// in its own colour, in a single call. raylib's default shader has no instance-transform attribute, so it would draw nothing.
/// </summary>
internal sealed unsafe class MeshLibrary : IDisposable
{
    // The transform's bottom row carries the instance colour (see Convert.Instance): read it, then restore
    // the affine row before using the matrix.
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragNormal;
        out vec4 fragTint;
        void main()
        {
            mat4 model = instanceTransform;
            fragTint = vec4(model[0][3], model[1][3], model[2][3], model[3][3]);
            model[0][3] = 0.0;
            model[1][3] = 0.0;
            model[2][3] = 0.0;
            model[3][3] = 1.0;
            vec4 world = model * vec4(vertexPosition, 1.0);
            fragNormal = normalize(mat3(model) * vertexNormal);
            gl_Position = mvp * world;
        }
        """;

    // One directional light from above and in front, with a floor of ambient light.
    private const string FragmentShader = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragTint;
        out vec4 finalColor;
        void main()
        {
            vec3 light = normalize(vec3(0.35, 0.85, 0.4));
            float diffuse = max(dot(normalize(fragNormal), light), 0.0);
            finalColor = vec4(fragTint.rgb * (0.5 + 0.5 * diffuse), fragTint.a);
        }
        """;

    private readonly Mesh[] meshes = new Mesh[9];
    public Raylib_cs.Material Material;

    public MeshLibrary()
    {
        meshes[(int)MeshKind.Box] = GenMeshCube(1f, 1f, 1f);
        meshes[(int)MeshKind.Sphere] = GenMeshSphere(0.5f, 16, 16);
        meshes[(int)MeshKind.Cylinder] = GenMeshCylinder(0.5f, 1f, 12);
        meshes[(int)MeshKind.Capsule] = GenMeshCylinder(0.5f, 1f, 12);
        meshes[(int)MeshKind.Plane] = GenMeshPlane(1f, 1f, 1, 1);
        meshes[(int)MeshKind.Ring] = GenMeshCylinder(0.5f, 1f, 24);
        meshes[(int)MeshKind.Stickman] = meshes[(int)MeshKind.Cylinder];
        meshes[(int)MeshKind.Speck] = GenMeshSphere(0.5f, 4, 6);
        var shader = LoadShaderFromMemory(VertexShader, FragmentShader);
        shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = GetShaderLocation(shader, "mvp");
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(shader, "instanceTransform");
        Material = LoadMaterialDefault();
        Material.Shader = shader;
    }

    public Mesh this[MeshKind kind] => meshes[(int)kind];

    public void Dispose()
    {
        UnloadShader(Material.Shader);
        foreach (var kind in new[] { MeshKind.Box, MeshKind.Sphere, MeshKind.Cylinder, MeshKind.Capsule, MeshKind.Plane, MeshKind.Ring, MeshKind.Speck })
            UnloadMesh(meshes[(int)kind]);
    }
}
