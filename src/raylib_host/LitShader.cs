using System.Numerics;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Umbrel.RaylibHost;

/// <summary>The one shader every surface is drawn with: directional, point and spot lights, exponential-squared
/// fog, a material colour, main-texture tiling and offset, and the unlit and emissive variants.</summary>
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
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            vec2 uv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            // v counts down from the picture's top row, as the pixels are stored.
            fragTexCoord = uv;
            fragColor = vertexColor;
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        #define MAX_LIGHTS 16
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 materialColor;
        uniform vec4 emission;
        uniform int mode;
        uniform int opaque;
        uniform vec3 viewPos;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform int lightCount;
        uniform vec4 lightPosType[MAX_LIGHTS];
        uniform vec4 lightDirRange[MAX_LIGHTS];
        uniform vec4 lightColor[MAX_LIGHTS];
        uniform vec4 lightCone[MAX_LIGHTS];
        uniform float exposure;
        uniform int shadowLight;
        uniform mat4 shadowViewProjection;
        uniform vec4 shadowParams;
        uniform sampler2D shadowMap;
        out vec4 finalColor;

        // How much of the shadow light reaches this point, 0..1: four taps of the depth texture a texel and a half
        // apart, weighted bilinearly (a soft edge a texel or two wide), from a point pushed off the surface by about
        // a texel so that surfaces do not shadow themselves. The point's depth is turned into the texture's own
        // terms once, so each tap is a single comparison.
        float shadowLit(vec3 n, float dist)
        {
            float near = shadowParams.x, far = shadowParams.y;
            vec3 p = fragPosition + n * (dist * shadowParams.w);
            vec4 c = shadowViewProjection * vec4(p, 1.0);
            if (c.w <= near || c.w >= far) return 1.0;
            vec2 uv = c.xy / c.w * 0.5 + 0.5;
            if (uv.x <= 0.0 || uv.x >= 1.0 || uv.y <= 0.0 || uv.y >= 1.0) return 1.0;
            float z = c.w - (0.03 + 0.004 * c.w);
            float depth = ((far + near) / (far - near) - 2.0 * far * near / ((far - near) * z)) * 0.5 + 0.5;
            float spacing = 1.5 * shadowParams.z;
            vec2 t = uv / spacing - 0.5;
            vec2 f = fract(t);
            vec2 at = (floor(t) + 0.5) * spacing;
            float a = step(depth, texture(shadowMap, at).r);
            float b = step(depth, texture(shadowMap, at + vec2(spacing, 0.0)).r);
            float d = step(depth, texture(shadowMap, at + vec2(0.0, spacing)).r);
            float e = step(depth, texture(shadowMap, at + vec2(spacing, spacing)).r);
            return mix(mix(a, b, f.x), mix(d, e, f.x), f.y);
        }

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * materialColor * fragColor;
            vec3 rgb = base.rgb;
            if (mode == 0 || mode == 3)
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                vec3 light = ambient;
                for (int i = 0; i < lightCount; i++)
                {
                    vec3 l;
                    float att = 1.0;
                    if (lightPosType[i].w < 0.5)
                    {
                        l = -lightDirRange[i].xyz;
                    }
                    else
                    {
                        vec3 d = lightPosType[i].xyz - fragPosition;
                        float dist = length(d);
                        l = d / max(dist, 0.0001);
                        float r = dist / lightDirRange[i].w;
                        att = clamp(1.0 - r * r, 0.0, 1.0);
                        att *= att;
                        if (lightPosType[i].w > 1.5)
                            att *= smoothstep(lightCone[i].x, lightCone[i].y, dot(-l, lightDirRange[i].xyz));
                        if (i == shadowLight && att > 0.0 && dot(n, l) > 0.0) att *= shadowLit(n, dist);
                    }
                    light += lightColor[i].rgb * (max(dot(n, l), 0.0) * att);
                }
                rgb *= light;
                if (mode == 3) rgb += emission.rgb;
            }
            if (mode != 2 && fogDensity > 0.0)
            {
                float fd = fogDensity * length(viewPos - fragPosition);
                rgb = mix(fogColor, rgb, clamp(exp(-fd * fd), 0.0, 1.0));
            }
            finalColor = vec4(rgb * exposure, opaque == 1 ? 1.0 : base.a);
        }
        """;

    private readonly int _locColor, _locEmission, _locMode, _locOpaque, _locUv, _locViewPos, _locAmbient, _locFogColor,
        _locFogDensity, _locLightCount, _locPosType, _locDirRange, _locLightColor, _locCone, _locExposure, _locShadowLight, _locShadowMatrix,
        _locShadowParams;
    private int _mode = -1, _opaque = -1;

    public LitShader()
    {
        Shader = RaylibNative.LoadShader(Vertex, Fragment);
        if (!IsShaderValid(Shader)) throw new InvalidOperationException("The lit shader did not compile.");
        _locColor = GetShaderLocation(Shader, "materialColor");
        _locEmission = GetShaderLocation(Shader, "emission");
        _locMode = GetShaderLocation(Shader, "mode");
        _locOpaque = GetShaderLocation(Shader, "opaque");
        _locUv = GetShaderLocation(Shader, "uvTransform");
        _locViewPos = GetShaderLocation(Shader, "viewPos");
        _locAmbient = GetShaderLocation(Shader, "ambient");
        _locFogColor = GetShaderLocation(Shader, "fogColor");
        _locFogDensity = GetShaderLocation(Shader, "fogDensity");
        _locLightCount = GetShaderLocation(Shader, "lightCount");
        _locPosType = GetShaderLocation(Shader, "lightPosType");
        _locDirRange = GetShaderLocation(Shader, "lightDirRange");
        _locLightColor = GetShaderLocation(Shader, "lightColor");
        _locCone = GetShaderLocation(Shader, "lightCone");
        _locExposure = GetShaderLocation(Shader, "exposure");
        _locShadowLight = GetShaderLocation(Shader, "shadowLight");
        _locShadowMatrix = GetShaderLocation(Shader, "shadowViewProjection");
        _locShadowParams = GetShaderLocation(Shader, "shadowParams");
        // The depth texture rides in the material's second map, so each draw binds it to its own texture unit.
        RaylibNative.SetShaderLocation(Shader, Rl.ShaderLocationIndex.MapMetalness, GetShaderLocation(Shader, "shadowMap"));
        if (_locColor < 0 || _locLightCount < 0 || _locUv < 0 || _locShadowLight < 0)
            throw new InvalidOperationException("The lit shader lacks its uniforms.");
        RaylibNative.SetShaderLocation(Shader, Rl.ShaderLocationIndex.MatrixModel, GetShaderLocation(Shader, "matModel"));
        RaylibNative.SetShaderLocation(Shader, Rl.ShaderLocationIndex.MatrixNormal, GetShaderLocation(Shader, "matNormal"));
    }

    public Rl.Shader Shader { get; }

    /// <summary>Sets what every draw of one view shares: eye position, ambient light, fog and lights, and the shadow
    /// map of the frame's shadow light when one was drawn.</summary>
    public void SetFrame(ViewFrame f, ShadowMap? shadows)
    {
        SetShaderValue(Shader, _locExposure, f.Exposure, Rl.ShaderUniformDataType.Float);
        int shadowLight = shadows != null ? f.ShadowIndex : -1;
        SetShaderValue(Shader, _locShadowLight, shadowLight, Rl.ShaderUniformDataType.Int);
        if (shadowLight >= 0)
        {
            SetShaderValueMatrix(Shader, _locShadowMatrix, Matrix4x4.Transpose(shadows!.ViewProjection));
            float texel = 1f / ShadowMap.Size;
            // The push off the surface grows with distance, as a texel of the map does: two texels' width.
            float push = 2f * 2f * texel * shadows.TanHalfAngle;
            SetShaderValue(Shader, _locShadowParams, new Vector4(shadows.Near, shadows.Far, texel, push), Rl.ShaderUniformDataType.Vec4);
        }
        SetShaderValue(Shader, _locViewPos, f.Pose.Position, Rl.ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _locAmbient, f.Ambient, Rl.ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _locFogColor, f.FogColor, Rl.ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _locFogDensity, f.FogDensity, Rl.ShaderUniformDataType.Float);
        int n = f.LightCount;
        SetShaderValue(Shader, _locLightCount, n, Rl.ShaderUniformDataType.Int);
        RaylibNative.SetVec4Array(Shader, _locPosType, f.LightPosType, n);
        RaylibNative.SetVec4Array(Shader, _locDirRange, f.LightDirRange, n);
        RaylibNative.SetVec4Array(Shader, _locLightColor, f.LightColor, n);
        RaylibNative.SetVec4Array(Shader, _locCone, f.LightCone, n);
        _mode = -1; _opaque = -1;
    }

    /// <summary>Sets one surface's values before its draw (mode and opacity only when they change).</summary>
    public void SetSurface(in SurfaceLook look)
    {
        SetShaderValue(Shader, _locColor, look.Color, Rl.ShaderUniformDataType.Vec4);
        SetShaderValue(Shader, _locUv, look.Uv, Rl.ShaderUniformDataType.Vec4);
        if (look.Mode != _mode) { _mode = look.Mode; SetShaderValue(Shader, _locMode, _mode, Rl.ShaderUniformDataType.Int); }
        if (look.Mode == 3) SetShaderValue(Shader, _locEmission, look.Emission, Rl.ShaderUniformDataType.Vec4);
        int opaque = look.Blended ? 0 : 1;
        if (opaque != _opaque) { _opaque = opaque; SetShaderValue(Shader, _locOpaque, opaque, Rl.ShaderUniformDataType.Int); }
    }

    public void Dispose() => UnloadShader(Shader);
}
