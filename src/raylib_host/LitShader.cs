using System.Numerics;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Umbrel.RaylibHost;

/// <summary>
/// The shader every surface is drawn with: directional, point and spot lights, exponential-squared fog, a
/// material colour, main-texture tiling and offset, and the unlit and emissive looks. A software rasteriser runs
/// both sides of every branch for every pixel, so the lit shader branches as little as it can (the shadow light is
/// always the first light; the first two lights are read at fixed places, outside the loop, and the shadow map's
/// coordinates come from the vertices), and the unlit looks are programs of their own
/// (with and without fog) rather than a branch around the lighting. Programs for each light count were tried:
/// each costs the rasteriser a compile of a tenth of a second or more for every pipeline state it meets, too
/// much for a level's load and a hitch in play.
/// </summary>
internal sealed class LitShader : IDisposable
{
    public const int MaxLights = 16;

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        uniform mat4 shadowViewProjection;
        uniform vec4 shadowParams;
        uniform vec4 lightPosType[16];
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec4 fragShadow;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            vec2 uv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            // v counts down from the picture's top row, as the pixels are stored.
            fragTexCoord = uv;
            fragColor = vertexColor;
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            // Where the point lies in the shadow map, worked out per vertex (it is linear in the point, so it
            // interpolates), pushed off the surface by about a texel there so that surfaces do not shadow themselves.
            // The push goes to the side facing the light: the other side gets none of its light anyway.
            vec3 toLight = lightPosType[0].xyz - fragPosition;
            vec3 n = normalize(fragNormal);
            if (dot(n, toLight) < 0.0) n = -n;
            fragShadow = shadowViewProjection * vec4(fragPosition + n * (length(toLight) * shadowParams.w), 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Preceded by the variant's defines: none for the lit one, NO_SHADOW for lit surfaces out of the shadow light's
    // reach (the shadow tap is a third of a lit pixel's cost), UNLIT for the unlit one, and NO_FOG as well for the
    // unlit surfaces the fog leaves alone; CUTOUT for lit cards whose outline is their texture's alpha (a
    // program of its own, since a discard anywhere in a program costs the rasteriser its early depth test). A card
    // stands in for a volume, so its normals are not turned round on its back face.
    private const string Fragment = """
        #define MAX_LIGHTS 16
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec4 fragShadow;
        uniform sampler2D texture0;
        uniform vec4 materialColor;
        uniform int opaque;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform float exposure;
        out vec4 finalColor;
        #ifndef UNLIT
        uniform vec4 emission;
        uniform vec3 ambient;
        uniform int lightCount;
        // 0 when the first light throws shadows, -1 without shadows.
        uniform int shadowLight;
        uniform vec4 lightPosType[MAX_LIGHTS];
        uniform vec4 lightDirRange[MAX_LIGHTS];
        uniform vec4 lightColor[MAX_LIGHTS];
        uniform vec4 lightCone[MAX_LIGHTS];
        uniform mat4 shadowViewProjection;
        uniform vec4 shadowParams;
        uniform sampler2DShadow shadowMap;

        // How much of the shadow light reaches this point, 0..1: one tap of the depth texture that compares and
        // filters 2x2 texels (a soft edge a texel wide), at the pushed point the vertices worked out. The point's
        // depth is turned into the texture's own terms.
        float shadowLit()
        {
            float near = shadowParams.x, far = shadowParams.y;
            vec4 c = fragShadow;
            vec2 uv = c.xy / c.w * 0.5 + 0.5;
            float z = c.w - (0.03 + 0.004 * c.w);
            float depth = ((far + near) / (far - near) - 2.0 * far * near / ((far - near) * z)) * 0.5 + 0.5;
            float lit = texture(shadowMap, vec3(uv, depth));
            bool inside = c.w > near && c.w < far && uv.x > 0.0 && uv.x < 1.0 && uv.y > 0.0 && uv.y < 1.0;
            return inside ? lit : 1.0;
        }

        // What light i brings to a point of normal n: no branch on the light's type, since every lane would run
        // both sides anyway; a directional light's reach and cone come out as 1.
        vec3 lightFrom(int i, vec3 n, bool shadow)
        {
            vec4 pt = lightPosType[i];
            vec4 dr = lightDirRange[i];
            vec3 d = pt.xyz - fragPosition;
            float dist = length(d);
            bool local = pt.w > 0.5;
            vec3 l = local ? d / max(dist, 0.0001) : -dr.xyz;
            float r = dist / dr.w;
            float att = local ? clamp(1.0 - r * r, 0.0, 1.0) : 1.0;
            att *= att;
            if (pt.w > 1.5) att *= smoothstep(lightCone[i].x, lightCone[i].y, dot(-l, dr.xyz));
            float ndl = max(dot(n, l), 0.0);
            if (shadow) att *= shadowLit();
            return lightColor[i].rgb * (ndl * att);
        }
        #endif

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * materialColor * fragColor;
        #ifdef CUTOUT
            if (base.a < 0.5) discard;
        #endif
            vec3 rgb = base.rgb;
        #ifndef UNLIT
            vec3 n = normalize(fragNormal);
        #ifndef CUTOUT
            if (!gl_FrontFacing) n = -n;
        #endif
            vec3 light = ambient;
            // The first two lights at constant indices: at a loop's index the rasteriser reads the arrays lane by lane.
        #ifdef NO_SHADOW
            if (lightCount > 0) light += lightFrom(0, n, false);
        #else
            if (lightCount > 0) light += lightFrom(0, n, shadowLight == 0);
        #endif
            if (lightCount > 1) light += lightFrom(1, n, false);
            for (int i = 2; i < lightCount; i++) light += lightFrom(i, n, false);
            rgb = rgb * light + emission.rgb;
        #endif
        #ifndef NO_FOG
            float fd = fogDensity * length(viewPos - fragPosition);
            rgb = mix(fogColor, rgb, clamp(exp(-fd * fd), 0.0, 1.0));
        #endif
            finalColor = vec4(rgb * exposure, opaque == 1 ? 1.0 : base.a);
        }
        """;

    /// <summary>One compiled variant and where its uniforms are.</summary>
    private sealed class Variant
    {
        public readonly Rl.Shader Shader;
        public readonly int Color, Emission, Opaque, Uv, ViewPos, Ambient, FogColor, FogDensity, LightCount, PosType, DirRange,
            LightColor, Cone, Exposure, ShadowLight, ShadowMatrix, ShadowParams;
        public int LastOpaque = -1;
        public Vector4 LastEmission = new(-1f);

        public Variant(string defines)
        {
            Shader = RaylibNative.LoadShader(Vertex, "#version 330\n" + defines + Fragment);
            if (!IsShaderValid(Shader) || Shader.Id == Rl.Rlgl.GetShaderIdDefault())
                throw new InvalidOperationException($"The lit shader ({defines.Replace('\n', ' ').Trim()}) did not compile.");
            Color = GetShaderLocation(Shader, "materialColor");
            Emission = GetShaderLocation(Shader, "emission");
            Opaque = GetShaderLocation(Shader, "opaque");
            Uv = GetShaderLocation(Shader, "uvTransform");
            ViewPos = GetShaderLocation(Shader, "viewPos");
            Ambient = GetShaderLocation(Shader, "ambient");
            FogColor = GetShaderLocation(Shader, "fogColor");
            FogDensity = GetShaderLocation(Shader, "fogDensity");
            LightCount = GetShaderLocation(Shader, "lightCount");
            PosType = GetShaderLocation(Shader, "lightPosType");
            DirRange = GetShaderLocation(Shader, "lightDirRange");
            LightColor = GetShaderLocation(Shader, "lightColor");
            Cone = GetShaderLocation(Shader, "lightCone");
            Exposure = GetShaderLocation(Shader, "exposure");
            ShadowLight = GetShaderLocation(Shader, "shadowLight");
            ShadowMatrix = GetShaderLocation(Shader, "shadowViewProjection");
            ShadowParams = GetShaderLocation(Shader, "shadowParams");
            // The depth texture rides in the material's second map, so each draw binds it to its own texture unit.
            RaylibNative.SetShaderLocation(Shader, Rl.ShaderLocationIndex.MapMetalness, GetShaderLocation(Shader, "shadowMap"));
            RaylibNative.SetShaderLocation(Shader, Rl.ShaderLocationIndex.MatrixModel, GetShaderLocation(Shader, "matModel"));
            RaylibNative.SetShaderLocation(Shader, Rl.ShaderLocationIndex.MatrixNormal, GetShaderLocation(Shader, "matNormal"));
            if (Color < 0 || Uv < 0) throw new InvalidOperationException("The lit shader lacks its uniforms.");
        }
    }

    private readonly Variant _lit, _litNoShadow, _unlit, _unlitNoFog, _cutout;

    public LitShader()
    {
        _lit = new Variant("");
        _litNoShadow = new Variant("#define NO_SHADOW\n");
        _unlit = new Variant("#define UNLIT\n");
        _unlitNoFog = new Variant("#define UNLIT\n#define NO_FOG\n");
        _cutout = new Variant("#define CUTOUT\n");
    }

    /// <summary>The program lit surfaces are drawn with.</summary>
    public Rl.Shader Shader => _lit.Shader;

    /// <summary>Sets what every draw of one view shares: eye position, ambient light, fog and lights, and the
    /// shadow map of the frame's shadow light when one was drawn.</summary>
    public void SetFrame(ViewFrame f, ShadowMap? shadows)
    {
        bool shadowed = shadows != null && f.ShadowIndex == 0 && f.LightCount > 0;
        SetLit(_lit, f, shadows, shadowed);
        SetLit(_cutout, f, shadows, shadowed);
        SetLit(_litNoShadow, f, null, false);
        SetShared(_unlit, f);
        SetShared(_unlitNoFog, f);
    }

    private static void SetShared(Variant v, ViewFrame f)
    {
        SetShaderValue(v.Shader, v.Exposure, f.Exposure, Rl.ShaderUniformDataType.Float);
        SetShaderValue(v.Shader, v.ViewPos, f.Pose.Position, Rl.ShaderUniformDataType.Vec3);
        if (v.FogColor >= 0) SetShaderValue(v.Shader, v.FogColor, f.FogColor, Rl.ShaderUniformDataType.Vec3);
        if (v.FogDensity >= 0) SetShaderValue(v.Shader, v.FogDensity, f.FogDensity, Rl.ShaderUniformDataType.Float);
        v.LastOpaque = -1;
    }

    private static void SetLit(Variant v, ViewFrame f, ShadowMap? shadows, bool shadowed)
    {
        SetShared(v, f);
        v.LastEmission = new Vector4(-1f);
        SetShaderValue(v.Shader, v.ShadowLight, shadowed ? 0 : -1, Rl.ShaderUniformDataType.Int);
        if (shadowed)
        {
            SetShaderValueMatrix(v.Shader, v.ShadowMatrix, Matrix4x4.Transpose(shadows!.ViewProjection));
            float texel = 1f / ShadowMap.Size;
            // The push off the surface grows with distance, as a texel of the map does: two texels' width.
            float push = 2f * 2f * texel * shadows.TanHalfAngle;
            SetShaderValue(v.Shader, v.ShadowParams, new Vector4(shadows.Near, shadows.Far, texel, push), Rl.ShaderUniformDataType.Vec4);
        }
        SetShaderValue(v.Shader, v.Ambient, f.Ambient, Rl.ShaderUniformDataType.Vec3);
        int n = f.LightCount;
        SetShaderValue(v.Shader, v.LightCount, n, Rl.ShaderUniformDataType.Int);
        RaylibNative.SetVec4Array(v.Shader, v.PosType, f.LightPosType, n);
        RaylibNative.SetVec4Array(v.Shader, v.DirRange, f.LightDirRange, n);
        RaylibNative.SetVec4Array(v.Shader, v.LightColor, f.LightColor, n);
        RaylibNative.SetVec4Array(v.Shader, v.Cone, f.LightCone, n);
    }

    /// <summary>Sets one surface's values before its draw and returns the variant to draw it with; a lit surface
    /// that is not <paramref name="shadowed"/> goes without the shadow tap.</summary>
    public Rl.Shader SetSurface(in SurfaceLook look, bool shadowed)
    {
        var v = look.Mode switch { 1 => _unlit, 2 => _unlitNoFog, 4 => _cutout, _ => shadowed ? _lit : _litNoShadow };
        SetShaderValue(v.Shader, v.Color, look.Color, Rl.ShaderUniformDataType.Vec4);
        SetShaderValue(v.Shader, v.Uv, look.Uv, Rl.ShaderUniformDataType.Vec4);
        if (v.Emission >= 0)
        {
            var e = look.Mode == 3 ? look.Emission : Vector4.Zero;
            if (e != v.LastEmission) { v.LastEmission = e; SetShaderValue(v.Shader, v.Emission, e, Rl.ShaderUniformDataType.Vec4); }
        }
        int opaque = look.Blended ? 0 : 1;
        if (opaque != v.LastOpaque) { v.LastOpaque = opaque; SetShaderValue(v.Shader, v.Opaque, opaque, Rl.ShaderUniformDataType.Int); }
        return v.Shader;
    }

    public void Dispose()
    {
        UnloadShader(_lit.Shader);
        UnloadShader(_litNoShadow.Shader);
        UnloadShader(_unlit.Shader);
        UnloadShader(_unlitNoFog.Shader);
        UnloadShader(_cutout.Shader);
    }
}
