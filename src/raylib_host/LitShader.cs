using System.Numerics;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Rendering;
using Rl = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Umbrel.RaylibHost;

/// <summary>The one shader every surface is drawn with: directional, point and spot lights, exponential-squared
/// fog, a material colour, main-texture tiling and offset, and the unlit and emissive variants.</summary>
internal sealed class LitShader : IDisposable
{
    public const int MaxLights = 16;

    internal const string Vertex = """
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

    internal const string Fragment = """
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
        out vec4 finalColor;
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
            finalColor = vec4(rgb, opaque == 1 ? 1.0 : base.a);
        }
        """;

    private readonly Vector4[] _posType = new Vector4[MaxLights];
    private readonly Vector4[] _dirRange = new Vector4[MaxLights];
    private readonly Vector4[] _color = new Vector4[MaxLights];
    private readonly Vector4[] _cone = new Vector4[MaxLights];
    private readonly int _locColor, _locEmission, _locMode, _locOpaque, _locUv, _locViewPos, _locAmbient, _locFogColor,
        _locFogDensity, _locLightCount, _locPosType, _locDirRange, _locLightColor, _locCone;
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
        if (_locColor < 0 || _locLightCount < 0 || _locUv < 0)
            throw new InvalidOperationException("The lit shader lacks its uniforms.");
        RaylibNative.SetShaderLocation(Shader, Rl.ShaderLocationIndex.MatrixModel, GetShaderLocation(Shader, "matModel"));
        RaylibNative.SetShaderLocation(Shader, Rl.ShaderLocationIndex.MatrixNormal, GetShaderLocation(Shader, "matNormal"));
    }

    public Rl.Shader Shader { get; }

    /// <summary>Sets what every draw of one camera view shares: eye position, ambient light, fog and lights.</summary>
    public void SetFrame(Vector3 viewPos, RenderSettings rs, ReadOnlySpan<Light> lights)
    {
        SetShaderValue(Shader, _locViewPos, viewPos, Rl.ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _locAmbient, Rgb(rs.AmbientLight), Rl.ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _locFogColor, Rgb(rs.FogColor), Rl.ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _locFogDensity, rs.Fog ? MathF.Max(0f, rs.FogDensity) : 0f, Rl.ShaderUniformDataType.Float);
        int n = Math.Min(lights.Length, MaxLights);
        for (int i = 0; i < n; i++)
        {
            var l = lights[i];
            var t = l.Transform;
            var fwd = t.Forward;
            float type = l.Type switch { LightType.Directional => 0f, LightType.Point => 1f, _ => 2f };
            _posType[i] = new Vector4(t.Position, type);
            _dirRange[i] = new Vector4(fwd, MathF.Max(0.001f, l.Range));
            _color[i] = new Vector4(Rgb(l.Color) * l.Intensity, 0f);
            float half = Math.Clamp(l.SpotAngle, 0.1f, 179f) * 0.5f * Mathx.Deg2Rad;
            // Soft edge: full brightness inside 80% of the cone's half angle.
            _cone[i] = new Vector4(MathF.Cos(half), MathF.Cos(half * 0.8f), 0f, 0f);
        }
        SetShaderValue(Shader, _locLightCount, n, Rl.ShaderUniformDataType.Int);
        RaylibNative.SetVec4Array(Shader, _locPosType, _posType, n);
        RaylibNative.SetVec4Array(Shader, _locDirRange, _dirRange, n);
        RaylibNative.SetVec4Array(Shader, _locLightColor, _color, n);
        RaylibNative.SetVec4Array(Shader, _locCone, _cone, n);
        _mode = -1; _opaque = -1;
    }

    /// <summary>Sets one material's values before its draw.</summary>
    public void SetMaterial(Material m, Vector4 colorFactor)
    {
        var c = m.EffectiveColor;
        SetShaderValue(Shader, _locColor, new Vector4(c.r, c.g, c.b, c.a) * colorFactor, Rl.ShaderUniformDataType.Vec4);
        var s = m.MainTextureScale; var o = m.MainTextureOffset;
        SetShaderValue(Shader, _locUv, new Vector4(s.X, s.Y, o.X, o.Y), Rl.ShaderUniformDataType.Vec4);
        int mode = m.Shader switch { ShaderKind.Lit => 0, ShaderKind.Unlit => 1, ShaderKind.UnlitNoFog => 2, _ => 3 };
        if (mode != _mode) { _mode = mode; SetShaderValue(Shader, _locMode, mode, Rl.ShaderUniformDataType.Int); }
        if (mode == 3) SetShaderValue(Shader, _locEmission, new Vector4(Rgb(m.Emission), 0f), Rl.ShaderUniformDataType.Vec4);
        int opaque = m.Transparent || m.Additive ? 0 : 1;
        if (opaque != _opaque) { _opaque = opaque; SetShaderValue(Shader, _locOpaque, opaque, Rl.ShaderUniformDataType.Int); }
    }

    private static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);

    public void Dispose() => UnloadShader(Shader);
}
