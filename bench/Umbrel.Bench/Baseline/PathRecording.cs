using System.Numerics;
using Umbrel.Engine;

namespace Umbrel.Bench.Baseline;

/// <summary>
/// What the game's walk showed, sampled at most once per 1/60 s of game time: the eye, the lights as the
/// shader takes them, the pose of every moving renderer, and the fog. Arrays are made up front, so
/// recording during the walk allocates nothing.
/// </summary>
internal sealed class PathRecording
{
    public const int MaxLights = 16;
    public const float SampleInterval = 1f / 60f;

    public readonly int Capacity;
    public readonly int Movers;
    public readonly Vector3[] EyePosition;
    public readonly Quaternion[] EyeRotation;
    public readonly Vector4[] Lens; // field of view (degrees), near, far, aspect
    public readonly int[] LightCount;
    // Per sample, MaxLights entries each: position and type, direction and range, colour, cone cosines.
    public readonly Vector4[] LightPosType, LightDirRange, LightColor, LightCone;
    public readonly Matrix4x4[] MoverPose;
    public readonly bool[] MoverShown;
    public readonly Vector4[] Fog; // colour and density (0: off)
    public readonly Vector3[] Ambient;

    private float _nextSampleAt;
    private readonly Light[] _pick = new Light[MaxLights];
    private readonly float[] _pickScore = new float[MaxLights];

    public PathRecording(float seconds, int movers)
    {
        Capacity = (int)MathF.Ceiling(seconds / SampleInterval) + 4;
        Movers = movers;
        EyePosition = new Vector3[Capacity];
        EyeRotation = new Quaternion[Capacity];
        Lens = new Vector4[Capacity];
        LightCount = new int[Capacity];
        LightPosType = new Vector4[Capacity * MaxLights];
        LightDirRange = new Vector4[Capacity * MaxLights];
        LightColor = new Vector4[Capacity * MaxLights];
        LightCone = new Vector4[Capacity * MaxLights];
        MoverPose = new Matrix4x4[Capacity * Math.Max(1, movers)];
        MoverShown = new bool[Capacity * Math.Max(1, movers)];
        Fog = new Vector4[Capacity];
        Ambient = new Vector3[Capacity];
    }

    public int Count { get; private set; }
    public float Seconds { get; private set; }

    /// <summary>Takes a sample when the walk's clock has passed the next sampling point.</summary>
    public void Sample(World world, IReadOnlyList<MeshRenderer> movers)
    {
        Seconds += world.Time.UnscaledDeltaTime;
        if (Seconds < _nextSampleAt || Count == Capacity) return;
        _nextSampleAt += SampleInterval;
        var cam = world.MainCamera;
        if (cam == null) return;
        int s = Count++;
        EyePosition[s] = cam.Transform.Position;
        EyeRotation[s] = cam.Transform.Rotation;
        float aspect = cam.AspectOverride > 0 ? cam.AspectOverride : world.Screen.Width / (float)Math.Max(1, world.Screen.Height);
        Lens[s] = new Vector4(cam.FieldOfView, MathF.Max(0.01f, cam.NearClip), MathF.Max(cam.NearClip + 0.1f, cam.FarClip), aspect);
        var rs = world.RenderSettings;
        Fog[s] = new Vector4(rs.FogColor.r, rs.FogColor.g, rs.FogColor.b, rs.Fog ? MathF.Max(0, rs.FogDensity) : 0);
        Ambient[s] = new Vector3(rs.AmbientLight.r, rs.AmbientLight.g, rs.AmbientLight.b);
        RecordLights(s, rs, EyePosition[s]);
        for (int m = 0; m < movers.Count; m++)
        {
            var r = movers[m];
            bool shown = r.IsVisible && r.Mesh != null;
            MoverShown[s * Movers + m] = shown;
            if (shown) MoverPose[s * Movers + m] = r.Transform.LocalToWorld;
        }
    }

    // The nearest lit lights (directional ones first), as the shader's light arrays.
    private void RecordLights(int s, RenderSettings rs, Vector3 eye)
    {
        int n = 0;
        var lights = rs.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (!l.IsLit) continue;
            float score = l.Type == LightType.Directional ? float.MinValue : Vector3.Distance(eye, l.Transform.Position) - l.Range;
            if (n < MaxLights) { _pick[n] = l; _pickScore[n++] = score; continue; }
            int worst = Farthest(n);
            if (score < _pickScore[worst]) { _pick[worst] = l; _pickScore[worst] = score; }
        }
        LightCount[s] = n;
        for (int i = 0; i < n; i++)
        {
            var l = _pick[i];
            int k = s * MaxLights + i;
            float type = l.Type == LightType.Directional ? 0 : l.Type == LightType.Point ? 1 : 2;
            float halfAngle = Math.Clamp(l.SpotAngle, 0.1f, 179f) * (MathF.PI / 360f);
            LightPosType[k] = new Vector4(l.Transform.Position, type);
            LightDirRange[k] = new Vector4(l.Transform.Forward, MathF.Max(0.001f, l.Range));
            LightColor[k] = new Vector4(l.Color.r * l.Intensity, l.Color.g * l.Intensity, l.Color.b * l.Intensity, 0);
            LightCone[k] = new Vector4(MathF.Cos(halfAngle), MathF.Cos(halfAngle * 0.8f), 0, 0);
            _pick[i] = null!;
        }
    }

    private int Farthest(int n)
    {
        int worst = 0;
        for (int i = 1; i < n; i++) if (_pickScore[i] > _pickScore[worst]) worst = i;
        return worst;
    }
}
