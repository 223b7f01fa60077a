using System.Numerics;
using Umbrel.Engine.Core;
using Umbrel.Engine.Rendering;

namespace Umbrel.Bench.Baseline;

/// <summary>
/// What the game's frame showed, copied out of the world as plain values: the eye, the lights as the
/// shader takes them, the pose of every moving renderer, and the fog. Arrays are made up front, so
/// taking a sample during the walk allocates nothing.
/// </summary>
internal sealed class ViewSample
{
    public const int MaxLights = 16;

    public Vector3 EyePosition;
    public Quaternion EyeRotation;
    public float FieldOfView, Near, Far, Aspect;
    public int LightCount;
    public readonly Vector4[] LightPosType = new Vector4[MaxLights];
    public readonly Vector4[] LightDirRange = new Vector4[MaxLights];
    public readonly Vector4[] LightColor = new Vector4[MaxLights];
    public readonly Vector4[] LightCone = new Vector4[MaxLights];
    public readonly Matrix4x4[] MoverPose;
    public readonly bool[] MoverShown;
    public Vector3 FogColor, Ambient;
    public float FogDensity; // 0: no fog

    private readonly Light[] _pick = new Light[MaxLights];
    private readonly float[] _pickScore = new float[MaxLights];

    public ViewSample(int movers)
    {
        MoverPose = new Matrix4x4[movers];
        MoverShown = new bool[movers];
    }

    /// <summary>Copies the main camera's view; false when the scene has no camera.</summary>
    public bool Take(World world, IReadOnlyList<MeshRenderer> movers)
    {
        var cam = world.MainCamera;
        if (cam == null) return false;
        EyePosition = cam.Transform.Position;
        EyeRotation = cam.Transform.Rotation;
        FieldOfView = cam.FieldOfView;
        Near = MathF.Max(0.01f, cam.NearClip);
        Far = MathF.Max(cam.NearClip + 0.1f, cam.FarClip);
        Aspect = cam.AspectOverride > 0 ? cam.AspectOverride : world.Screen.Width / (float)Math.Max(1, world.Screen.Height);
        var rs = world.RenderSettings;
        FogColor = new Vector3(rs.FogColor.r, rs.FogColor.g, rs.FogColor.b);
        FogDensity = rs.Fog ? MathF.Max(0, rs.FogDensity) : 0;
        Ambient = new Vector3(rs.AmbientLight.r, rs.AmbientLight.g, rs.AmbientLight.b);
        TakeLights(rs);
        for (int m = 0; m < movers.Count; m++)
        {
            var r = movers[m];
            MoverShown[m] = r.IsVisible && r.Mesh != null;
            if (MoverShown[m]) MoverPose[m] = r.Transform.LocalToWorld;
        }
        return true;
    }

    // The nearest lit lights (directional ones first), as the shader's light arrays.
    private void TakeLights(RenderSettings rs)
    {
        int n = 0;
        var lights = rs.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (!l.IsLit) continue;
            float score = l.Type == LightType.Directional ? float.MinValue : Vector3.Distance(EyePosition, l.Transform.Position) - l.Range;
            if (n < MaxLights) { _pick[n] = l; _pickScore[n++] = score; continue; }
            int worst = 0;
            for (int k = 1; k < n; k++) if (_pickScore[k] > _pickScore[worst]) worst = k;
            if (score < _pickScore[worst]) { _pick[worst] = l; _pickScore[worst] = score; }
        }
        LightCount = n;
        for (int i = 0; i < n; i++)
        {
            var l = _pick[i];
            float type = l.Type == LightType.Directional ? 0 : l.Type == LightType.Point ? 1 : 2;
            float halfAngle = Math.Clamp(l.SpotAngle, 0.1f, 179f) * (MathF.PI / 360f);
            LightPosType[i] = new Vector4(l.Transform.Position, type);
            LightDirRange[i] = new Vector4(l.Transform.Forward, MathF.Max(0.001f, l.Range));
            LightColor[i] = new Vector4(l.Color.r * l.Intensity, l.Color.g * l.Intensity, l.Color.b * l.Intensity, 0);
            LightCone[i] = new Vector4(MathF.Cos(halfAngle), MathF.Cos(halfAngle * 0.8f), 0, 0);
            _pick[i] = null!;
        }
    }
}
