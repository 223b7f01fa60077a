using System.Numerics;
using System.Runtime.InteropServices;
using Umbrel.Engine.Rendering;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Umbrel.RaylibHost;

/// <summary>
/// The depth of the scene as the shadow light sees it: a square depth texture drawn from the light once per
/// frame, before any view, with only the casters inside the light's cone and reach. The lit shader reads it
/// back with one tap that compares and filters four texels at once (a soft edge). Made while the level loads.
/// </summary>
internal sealed partial class ShadowMap : IDisposable
{
    private const int GlTexture2D = 0x0DE1, GlTextureMinFilter = 0x2801, GlTextureMagFilter = 0x2800, GlLinear = 0x2601,
        GlTextureCompareMode = 0x884C, GlTextureCompareFunc = 0x884D, GlCompareRefToTexture = 0x884E, GlLequal = 0x0203;

    [LibraryImport("libGL.so.1", EntryPoint = "glBindTexture")]
    private static partial void BindTexture(int target, uint texture);

    [LibraryImport("libGL.so.1", EntryPoint = "glTexParameteri")]
    private static partial void TexParameter(int target, int name, int value);

    /// <summary>Texels a side: enough for a flashlight's 25 m, cheap enough for a software rasteriser.</summary>
    public const int Size = 1024;

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 matModel;
        uniform mat4 lightViewProjection;
        void main()
        {
            gl_Position = lightViewProjection * (matModel * vec4(vertexPosition, 1.0));
        }
        """;

    private const string Fragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    private readonly Rl.Shader _shader;
    private readonly int _locViewProjection;
    private Rl.Material _material;
    private readonly uint _framebuffer, _depth;
    private ViewFrame? _frame;

    public ShadowMap()
    {
        _shader = RaylibNative.LoadShader(Vertex, Fragment);
        if (!IsShaderValid(_shader)) throw new InvalidOperationException("The shadow depth shader did not compile.");
        _locViewProjection = GetShaderLocation(_shader, "lightViewProjection");
        RaylibNative.SetShaderLocation(_shader, Rl.ShaderLocationIndex.MatrixModel, GetShaderLocation(_shader, "matModel"));
        _material = RaylibNative.NewMaterial(_shader);
        _framebuffer = Rl.Rlgl.LoadFramebuffer();
        _depth = Rl.Rlgl.LoadTextureDepth(Size, Size, false);
        Rl.Rlgl.FramebufferAttach(_framebuffer, _depth, Rl.FramebufferAttachType.Depth, Rl.FramebufferAttachTextureType.Texture2D, 0);
        if (!Rl.Rlgl.FramebufferComplete(_framebuffer))
        {
            Dispose();
            throw new InvalidOperationException("The shadow map's frame buffer is incomplete.");
        }
        Texture = new Rl.Texture2D { Id = _depth, Width = Size, Height = Size, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR32 };
        try { CompareOnSampling(_depth); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            Dispose();
            throw new InvalidOperationException("The shadow map's depth comparison cannot be set up: " + ex.Message);
        }
    }

    // The shader's shadow sampler compares its reference depth with the map's, and the linear filter blends the
    // four nearest comparisons: a soft edge for the price of one tap.
    private static void CompareOnSampling(uint depth)
    {
        Rl.Rlgl.DrawRenderBatchActive();
        BindTexture(GlTexture2D, depth);
        TexParameter(GlTexture2D, GlTextureCompareMode, GlCompareRefToTexture);
        TexParameter(GlTexture2D, GlTextureCompareFunc, GlLequal);
        TexParameter(GlTexture2D, GlTextureMinFilter, GlLinear);
        TexParameter(GlTexture2D, GlTextureMagFilter, GlLinear);
        BindTexture(GlTexture2D, 0);
    }

    /// <summary>The depth texture, for the lit shader.</summary>
    public Rl.Texture2D Texture { get; }
    /// <summary>The light's view and projection the map was last drawn with (row vectors), and its depth range.</summary>
    public Matrix4x4 ViewProjection { get; private set; }
    public float Near { get; private set; }
    public float Far { get; private set; }
    /// <summary>Tangent of half the map's field of view: a texel's width at one metre is twice this over <see cref="Size"/>.</summary>
    public float TanHalfAngle { get; private set; }
    public int Casters { get; private set; }
    public int Triangles { get; private set; }

    /// <summary>Draws the map for the frame's shadow light from the casters the content hands over.</summary>
    public void Render(ViewFrame frame, IViewContent content)
    {
        Casters = 0;
        Triangles = 0;
        ViewProjection = frame.ShadowViewProjection;
        Near = frame.ShadowNear;
        Far = frame.ShadowFar;
        TanHalfAngle = frame.ShadowTanHalfAngle;
        _frame = frame;
        Rl.Rlgl.DrawRenderBatchActive();
        BeginTextureMode(new Rl.RenderTexture2D { Id = _framebuffer, Texture = Texture });
        Rl.Rlgl.ClearScreenBuffers();
        Rl.Rlgl.EnableDepthTest();
        // Both faces: thin leaves and fence boards have no back to speak of.
        Rl.Rlgl.DisableBackfaceCulling();
        SetShaderValueMatrix(_shader, _locViewProjection, Matrix4x4.Transpose(ViewProjection));
        content.DrawShadowCasters(this);
        Rl.Rlgl.DrawRenderBatchActive();
        EndTextureMode();
        Rl.Rlgl.EnableBackfaceCulling();
        Rl.Rlgl.DisableDepthTest();
        _frame = null;
    }

    /// <summary>Draws a mesh into the map whatever its place (for the warm-up at load; see <see cref="ViewPass.Warm"/>).</summary>
    public void Warm(GpuMesh mesh)
    {
        for (int i = 0; i < mesh.Parts.Count; i++) DrawMesh(mesh.Parts[i], _material, Matrix4x4.Identity);
    }

    /// <summary>Whether surfaces of a material throw shadows (opaque, lit, and not marked otherwise).</summary>
    public static bool Casts(Material m) =>
        m.CastsShadows && !m.Transparent && !m.Additive && (m.Shader == ShaderKind.Lit || m.Shader == ShaderKind.Emissive);

    /// <summary>Whether a sphere lies in the light's cone and reach (only while the map is being drawn).</summary>
    public bool Reaches(Vector3 center, float radius) => _frame!.CastsShadow(center, radius);

    /// <summary>Draws one mesh into the map if its surface throws shadows and it lies in the light's reach.</summary>
    public void Cast(GpuMesh mesh, in SurfaceLook look, in Matrix4x4 world, Vector3 lossyScale)
    {
        if (!look.CastsShadows) return;
        var center = Vector3.Transform(mesh.Center, world);
        float scale = MathF.Max(MathF.Abs(lossyScale.X), MathF.Max(MathF.Abs(lossyScale.Y), MathF.Abs(lossyScale.Z)));
        if (!_frame!.CastsShadow(center, mesh.Radius * scale)) return;
        var m = Matrix4x4.Transpose(world);
        var parts = mesh.Parts;
        for (int i = 0; i < parts.Count; i++) { DrawMesh(parts[i], _material, m); Triangles += parts[i].TriangleCount; }
        Casters++;
    }

    public void Dispose()
    {
        // Unloading the frame buffer deletes the depth texture attached to it.
        if (_framebuffer != 0) Rl.Rlgl.UnloadFramebuffer(_framebuffer);
        RaylibNative.FreeMaterial(_material);
        UnloadShader(_shader);
    }
}
