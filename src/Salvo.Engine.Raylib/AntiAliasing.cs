using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Salvo.Engine.Mathematics;
using static Raylib_cs.Raylib;
using Color = Salvo.Engine.Mathematics.Color;

namespace Salvo.Engine.Raylib;

/// <summary>
/// Smooths the 3D view's edges when the window's framebuffer has no multisampling (a virtual screen, or a
/// driver that refuses the hint): the scene is drawn into a texture of the screen's size, which a small
/// edge-aware blur (in the manner of FXAA) copies to the screen before the labels and the interface are drawn
/// sharp over it.
/// </summary>
internal sealed unsafe class AntiAliasing : IDisposable
{
    private const int GlSamples = 0x80A9;

    // Finds the luma contrast round each pixel; where it marks an edge, blends along the edge's direction.
    private const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texelSize;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        vec3 at(vec2 offset) { return texture(texture0, fragTexCoord + offset * texelSize).rgb; }
        void main()
        {
            ivec2 last = textureSize(texture0, 0) - 1;
            ivec2 p = clamp(ivec2(fragTexCoord / texelSize), ivec2(0), last);
            vec3 centre = texelFetch(texture0, p, 0).rgb;
            float m = luma(centre);
            float nw = luma(texelFetch(texture0, clamp(p + ivec2(-1, -1), ivec2(0), last), 0).rgb);
            float ne = luma(texelFetch(texture0, clamp(p + ivec2(1, -1), ivec2(0), last), 0).rgb);
            float sw = luma(texelFetch(texture0, clamp(p + ivec2(-1, 1), ivec2(0), last), 0).rgb);
            float se = luma(texelFetch(texture0, clamp(p + ivec2(1, 1), ivec2(0), last), 0).rgb);
            float low = min(m, min(min(nw, ne), min(sw, se)));
            float high = max(m, max(max(nw, ne), max(sw, se)));
            if (high - low < max(0.03, high * 0.125)) { finalColor = vec4(centre, 1.0); return; }
            vec2 dir = vec2((sw + se) - (nw + ne), (nw + sw) - (ne + se));
            float reduce = max((nw + ne + sw + se) * 0.03125, 1.0 / 128.0);
            dir = clamp(dir / (min(abs(dir.x), abs(dir.y)) + reduce), vec2(-8.0), vec2(8.0));
            vec3 near = 0.5 * (at(dir * (1.0 / 3.0 - 0.5)) + at(dir * (2.0 / 3.0 - 0.5)));
            vec3 far = 0.5 * near + 0.25 * (at(dir * -0.5) + at(dir * 0.5));
            float l = luma(far);
            finalColor = vec4((l < low || l > high) ? near : far, 1.0);
        }
        """;

    private readonly Shader shader;
    private readonly int texelSize;
    private RenderTexture2D target;
    private int width, height;

    public AntiAliasing()
    {
        Active = !HasMultisampling();
        if (!Active) return;
        shader = LoadShaderFromMemory(null, FragmentShader);
        texelSize = GetShaderLocation(shader, "texelSize");
    }

    /// <summary>False when the framebuffer multisamples already (or cannot be asked), and nothing is done.</summary>
    public bool Active { get; }

    /// <summary>Starts drawing the scene into the texture, made anew when the screen has changed size.</summary>
    public void Begin(int screenWidth, int screenHeight)
    {
        if (screenWidth != width || screenHeight != height || !IsRenderTextureValid(target))
        {
            if (width > 0) UnloadRenderTexture(target);
            width = Math.Max(1, screenWidth);
            height = Math.Max(1, screenHeight);
            target = LoadRenderTexture(width, height);
            SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        }
        BeginTextureMode(target);
    }

    /// <summary>Ends the scene and copies it, smoothed, to the screen.</summary>
    public void End()
    {
        EndTextureMode();
        SetShaderValue(shader, texelSize, new Vector2(1f / width, 1f / height), ShaderUniformDataType.Vec2);
        BeginShaderMode(shader);
        // Render textures are upside down to the screen.
        DrawTextureRec(target.Texture, new Rectangle(0f, 0f, width, -height), Vector2.Zero, Raylib_cs.Color.White);
        EndShaderMode();
    }

    /// <summary>Asks OpenGL how many samples the window's framebuffer has; where it cannot be asked, assumes some.</summary>
    private static bool HasMultisampling()
    {
        string library = OperatingSystem.IsLinux() ? "libGL.so.1" : OperatingSystem.IsWindows() ? "opengl32.dll" : "";
        if (library.Length == 0 || !NativeLibrary.TryLoad(library, out var handle)) return true;
        if (!NativeLibrary.TryGetExport(handle, "glGetIntegerv", out var export)) return true;
        int samples = 0;
        ((delegate* unmanaged<int, int*, void>)export)(GlSamples, &samples);
        return samples > 1;
    }

    public void Dispose()
    {
        if (!Active) return;
        if (width > 0) UnloadRenderTexture(target);
        UnloadShader(shader);
    }
}
