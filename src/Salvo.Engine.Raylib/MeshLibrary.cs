using Raylib_cs;
using Salvo.Engine.Navigation;
using Salvo.Engine.Rendering;
using static Raylib_cs.Raylib;
using Material = Salvo.Engine.Rendering.Material;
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
        out vec3 fragPosition;
        out vec3 fragLocal;
        out vec3 fragScale;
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
            fragPosition = world.xyz;
            fragLocal = vertexPosition;
            fragScale = vec3(length(model[0].xyz), length(model[1].xyz), length(model[2].xyz));
            gl_Position = mvp * world;
        }
        """;

    // One directional light (the scene's: from above and in front unless a theme says otherwise) over hemisphere light from the sky's two colours (from
    // above and from the horizon), a rim that lifts silhouettes off the floor, and a highlight for round things.
    // The tops of boxes (floors above all) get the scene's pattern (a faint checker of two-unit tiles, none,
    // stripes or planks) and a darker band along their edges, so a floor's shape and size read at a glance.
    private const string FragmentShader = """
        #version 330
        in vec3 fragNormal;
        in vec3 fragPosition;
        in vec3 fragLocal;
        in vec3 fragScale;
        in vec4 fragTint;
        uniform vec3 viewPosition;
        uniform float surfaceDetail;
        uniform vec3 skyColor;
        uniform vec3 horizonColor;
        uniform float rimStrength;
        uniform float specularStrength;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform float surfacePattern;
        out vec4 finalColor;
        void main()
        {
            vec3 normal = normalize(fragNormal);
            vec3 light = lightDirection;
            float diffuse = max(dot(normal, light), 0.0);
            vec3 hemisphere = mix(horizonColor * 0.6, skyColor, normal.y * 0.5 + 0.5);
            vec3 base = fragTint.rgb;
            if (surfaceDetail > 0.5 && normal.y > 0.9)
            {
                if (surfacePattern < 0.5)
                {
                    vec2 tile = floor(fragPosition.xz * 0.5);
                    base *= mod(tile.x + tile.y, 2.0) < 0.5 ? 1.0 : 0.965;
                }
                else if (surfacePattern < 2.5 && surfacePattern > 1.5)
                {
                    base *= mod(floor(fragPosition.x), 2.0) < 0.5 ? 1.0 : 0.95;
                }
                else if (surfacePattern > 2.5)
                {
                    float board = floor(fragPosition.x * 2.0);
                    float seam = fract(fragPosition.z * 0.25 + board * 0.37);
                    base *= (0.96 + 0.04 * fract(board * 0.618)) * (seam < 0.02 || fract(fragPosition.x * 2.0) < 0.04 ? 0.85 : 1.0);
                }
                float edge = min((0.5 - abs(fragLocal.x)) * fragScale.x, (0.5 - abs(fragLocal.z)) * fragScale.z);
                base *= mix(0.8, 1.0, smoothstep(0.15, 0.45, edge));
            }
            vec3 lit = base * (0.3 + 0.55 * diffuse * lightColor + 0.3 * hemisphere);
            // Most of the screen is floor, which has neither: skip the view-dependent terms there.
            if (rimStrength > 0.0 || specularStrength > 0.0)
            {
                vec3 view = normalize(viewPosition - fragPosition);
                float rim = pow(1.0 - max(dot(normal, view), 0.0), 3.0) * rimStrength;
                float highlight = pow(max(dot(normal, normalize(light + view)), 0.0), 40.0) * specularStrength;
                lit += vec3(rim + highlight);
            }
            finalColor = vec4(lit, fragTint.a);
        }
        """;

    private readonly Mesh[] meshes = new Mesh[Enum.GetValues<MeshKind>().Length];
    public Raylib_cs.Material Material;

    /// <summary>The lighting uniforms' locations in the instancing shader.</summary>
    public readonly int ViewPosition, SkyColor, HorizonColor, RimStrength, SpecularStrength, SurfaceDetail, LightDirection, LightColor, SurfacePattern;

    public MeshLibrary()
    {
        meshes[(int)MeshKind.Box] = GenMeshCube(1f, 1f, 1f);
        // Balls and heads are small on the screen, a bubble the largest round thing: 16 slices keep
        // its outline within a pixel. Limbs are thin; sparks are a few pixels across.
        meshes[(int)MeshKind.Sphere] = PrimitiveMeshes.Sphere(rings: 10, slices: 16);
        meshes[(int)MeshKind.Cylinder] = PrimitiveMeshes.Cylinder(slices: 10);
        meshes[(int)MeshKind.Capsule] = PrimitiveMeshes.Cylinder(slices: 10);
        meshes[(int)MeshKind.Plane] = GenMeshPlane(1f, 1f, 1, 1);
        meshes[(int)MeshKind.Ring] = PrimitiveMeshes.Cylinder(slices: 24);
        meshes[(int)MeshKind.Speck] = PrimitiveMeshes.Sphere(rings: 3, slices: 4);
        var shader = LoadShaderFromMemory(VertexShader, FragmentShader);
        shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = GetShaderLocation(shader, "mvp");
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(shader, "instanceTransform");
        Material = LoadMaterialDefault();
        Material.Shader = shader;
        ViewPosition = GetShaderLocation(shader, "viewPosition");
        SkyColor = GetShaderLocation(shader, "skyColor");
        HorizonColor = GetShaderLocation(shader, "horizonColor");
        RimStrength = GetShaderLocation(shader, "rimStrength");
        SpecularStrength = GetShaderLocation(shader, "specularStrength");
        SurfaceDetail = GetShaderLocation(shader, "surfaceDetail");
        LightDirection = GetShaderLocation(shader, "lightDirection");
        LightColor = GetShaderLocation(shader, "lightColor");
        SurfacePattern = GetShaderLocation(shader, "surfacePattern");
    }

    public Mesh this[MeshKind kind] => meshes[(int)kind];

    public void Dispose()
    {
        UnloadShader(Material.Shader);
        foreach (var kind in new[] { MeshKind.Box, MeshKind.Sphere, MeshKind.Cylinder, MeshKind.Capsule, MeshKind.Plane, MeshKind.Ring, MeshKind.Speck })
            UnloadMesh(meshes[(int)kind]);
    }
}
