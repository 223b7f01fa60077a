using System.Numerics;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Rendering;

namespace Umbrel.RaylibHost;

/// <summary>
/// What every draw of one view shares: where the eye stands and what it can see, the lights picked for it
/// as the lit shader takes them, the ambient light and the fog. Taken from the world before the view is
/// drawn (the bare benchmark baseline takes it outside its timing, then draws from it alone); its arrays
/// are made up front, so taking a frame allocates nothing.
/// </summary>
internal sealed class ViewFrame
{
    public const int MaxLights = LitShader.MaxLights;

    // Frustum planes in the eye's own frame (x right, y up, z forward): a point is inside when dot(n, p) + d <= 0.
    private readonly Vector4[] _planes = new Vector4[6];
    // The same planes in world space, for boxes.
    private readonly Vector4[] _worldPlanes = new Vector4[6];
    private Quaternion _toEye;
    private readonly Light[] _pick = new Light[MaxLights];
    private readonly float[] _pickScore = new float[MaxLights];

    public ViewPose Pose { get; private set; }
    public Vector3 Ambient { get; private set; }
    /// <summary>What the whole view is multiplied by (the player's brightness), clamped to a sane range.</summary>
    public float Exposure { get; private set; } = 1f;
    public Vector3 FogColor { get; private set; }
    /// <summary>0 without fog.</summary>
    public float FogDensity { get; private set; }
    /// <summary>Past this distance the fog leaves nothing but its own colour (infinite unless that is all that lies behind).</summary>
    public float CullDistance { get; private set; } = float.MaxValue;
    /// <summary>Past this distance static batches are drawn from their far versions (infinite without fog).</summary>
    public float FarDistance { get; private set; } = float.MaxValue;
    /// <summary>Past this distance meshes are drawn from their lighter versions.</summary>
    public float MidDistance { get; private set; } = NoFogMidDistance;
    /// <summary>Where the lighter versions start without fog: their missing twigs are under a pixel there.</summary>
    public const float NoFogMidDistance = 30f;
    /// <summary>Never nearer than this, however thick the fog: nearer, a trunk's fewer sides and a crown's missing underside show.</summary>
    public const float NearestMidDistance = 7f;

    public int LightCount { get; private set; }
    public readonly Vector4[] LightPosType = new Vector4[MaxLights];
    public readonly Vector4[] LightDirRange = new Vector4[MaxLights];
    public readonly Vector4[] LightColor = new Vector4[MaxLights];
    public readonly Vector4[] LightCone = new Vector4[MaxLights];

    /// <summary>The picked light that throws shadows (a spot light marked for them, the nearest such): 0, as it is
    /// always put first, or -1 without one.</summary>
    public int ShadowIndex { get; private set; } = -1;
    /// <summary>The shadow light's view and projection (row vectors, clip depth -1..1), and the depth range it covers.</summary>
    public Matrix4x4 ShadowViewProjection { get; private set; }
    public float ShadowNear { get; private set; }
    public float ShadowFar { get; private set; }
    public float ShadowTanHalfAngle => _shadowTan;
    private Vector3 _shadowFrom, _shadowAxis;
    private float _shadowTan, _shadowSecant;

    /// <summary>Fog density times the distance past which the fog leaves under two percent of a surface's colour.</summary>
    public const float FogCullDepth = 2f;

    /// <param name="backdrop">The colour behind everything the main camera clears to, if there is a main camera.</param>
    public void Take(RenderSettings rs, ViewPose pose, Color? backdrop)
    {
        Pose = pose;
        BuildFrustum(pose);
        Ambient = Rgb(rs.AmbientLight);
        Exposure = Math.Clamp(rs.Exposure, 0.25f, 4f);
        FogColor = Rgb(rs.FogColor);
        FogDensity = rs.Fog ? MathF.Max(0f, rs.FogDensity) : 0f;
        // Fog hides everything past this distance when nothing but the fog colour lies behind it.
        CullDistance = rs.Fog && rs.FogDensity > 0 && rs.Skybox == null && backdrop is { } b && Near(b, rs.FogColor)
            ? FogCullDepth / rs.FogDensity : float.MaxValue;
        FarDistance = FogDensity > 0 ? StaticBatcher.FarFogDepth / FogDensity : float.MaxValue;
        MidDistance = FogDensity > 0 ? Math.Clamp(StaticBatcher.MidFogDepth / FogDensity, NearestMidDistance, NoFogMidDistance) : NoFogMidDistance;
        PickLights(rs);
    }

    /// <summary>The version of <paramref name="mesh"/> to draw when its nearest point is <paramref name="distance"/> away:
    /// its lighter one past <see cref="MidDistance"/>, its lightest past <see cref="FarDistance"/>.</summary>
    public Mesh LevelFor(Mesh mesh, float distance)
    {
        if (mesh.Lod is not { } lighter || !StaticBatcher.Lods || distance <= MidDistance) return mesh;
        return distance > FarDistance && lighter.Lod is { } lightest ? lightest : lighter;
    }

    /// <summary>Whether a sphere lies at least partly inside the view and nearer than <see cref="CullDistance"/>.</summary>
    public bool Visible(Vector3 center, float radius) => Visible(center, radius, CullDistance);

    private bool Visible(Vector3 center, float radius, float maxDistance)
    {
        var local = Vector3.Transform(center - Pose.Position, _toEye);
        if (local.Length() - radius > maxDistance) return false;
        for (int i = 0; i < 6; i++)
        {
            var pl = _planes[i];
            if (pl.X * local.X + pl.Y * local.Y + pl.Z * local.Z + pl.W > radius) return false;
        }
        return true;
    }

    /// <summary>Whether a world-space box lies at least partly inside the view and nearer than <see cref="CullDistance"/>.</summary>
    public bool Visible(Vector3 min, Vector3 max)
    {
        if (Distance(Pose.Position, min, max) > CullDistance) return false;
        for (int i = 0; i < 6; i++)
        {
            var pl = _worldPlanes[i];
            // The box's corner deepest inside this plane: if even it is outside, the whole box is.
            var deepest = new Vector3(pl.X > 0 ? min.X : max.X, pl.Y > 0 ? min.Y : max.Y, pl.Z > 0 ? min.Z : max.Z);
            if (pl.X * deepest.X + pl.Y * deepest.Y + pl.Z * deepest.Z + pl.W > 0) return false;
        }
        return true;
    }

    /// <summary>How far <paramref name="from"/> is from the nearest point of a box (0 inside it).</summary>
    public static float Distance(Vector3 from, Vector3 min, Vector3 max) =>
        Vector3.Max(Vector3.Max(min - from, from - max), Vector3.Zero).Length();

    private void BuildFrustum(ViewPose p)
    {
        _toEye = Quaternion.Inverse(p.Rotation);
        float ty = MathF.Tan(p.FieldOfView * 0.5f * Mathx.Deg2Rad), tx = ty * p.Aspect;
        _planes[0] = Plane(new Vector3(1, 0, -tx));
        _planes[1] = Plane(new Vector3(-1, 0, -tx));
        _planes[2] = Plane(new Vector3(0, 1, -ty));
        _planes[3] = Plane(new Vector3(0, -1, -ty));
        _planes[4] = new Vector4(0, 0, -1, p.Near);
        _planes[5] = new Vector4(0, 0, 1, -p.Far);
        for (int i = 0; i < 6; i++)
        {
            var n = Vector3.Transform(new Vector3(_planes[i].X, _planes[i].Y, _planes[i].Z), p.Rotation);
            _worldPlanes[i] = new Vector4(n, _planes[i].W - Vector3.Dot(n, p.Position));
        }
        static Vector4 Plane(Vector3 n) { n = Vector3.Normalize(n); return new Vector4(n, 0); }
    }

    // Directional lights first, then the point and spot lights whose reach is in view, nearest first.
    private void PickLights(RenderSettings rs)
    {
        int n = 0;
        var lights = rs.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (!l.IsLit) continue;
            float score;
            if (l.Type == LightType.Directional) score = -1e9f;
            else
            {
                var p = l.Transform.Position;
                if (!Visible(p, l.Range, float.MaxValue)) continue;
                score = Vector3.Distance(p, Pose.Position) - l.Range;
            }
            if (n < MaxLights) { _pick[n] = l; _pickScore[n] = score; n++; continue; }
            int worst = 0;
            for (int k = 1; k < n; k++) if (_pickScore[k] > _pickScore[worst]) worst = k;
            if (score < _pickScore[worst]) { _pick[worst] = l; _pickScore[worst] = score; }
        }
        LightCount = n;
        ShadowIndex = -1;
        int shadow = -1;
        for (int i = 0; i < n; i++)
        {
            var l = _pick[i];
            if (l.Type == LightType.Spot && l.Shadows && (shadow < 0 || _pickScore[i] < _pickScore[shadow])) shadow = i;
        }
        if (shadow >= 0)
        {
            // The shadow light goes first: the lit shader's variants test shadows for that one light only.
            (_pick[0], _pick[shadow]) = (_pick[shadow], _pick[0]);
            ShadowIndex = 0;
            TakeShadowView(_pick[0]);
        }
        for (int i = 0; i < n; i++)
        {
            var l = _pick[i];
            _pick[i] = null!;
            var t = l.Transform;
            float type = l.Type switch { LightType.Directional => 0f, LightType.Point => 1f, _ => 2f };
            LightPosType[i] = new Vector4(t.Position, type);
            LightDirRange[i] = new Vector4(t.Forward, MathF.Max(0.001f, l.Range));
            LightColor[i] = new Vector4(Rgb(l.Color) * l.Intensity, 0f);
            float half = Math.Clamp(l.SpotAngle, 0.1f, 179f) * 0.5f * Mathx.Deg2Rad;
            // Soft edge: full brightness inside 70% of the cone's half angle.
            LightCone[i] = new Vector4(MathF.Cos(half), MathF.Cos(half * 0.7f), 0f, 0f);
        }
    }

    /// <summary>Farthest a shadow is drawn: past it the beam is too faint in the fog for one to show.</summary>
    public const float ShadowReach = 28f;
    /// <summary>Near plane of the shadow light: the flashlight's own hand and lens lie closer.</summary>
    public const float ShadowNearPlane = 0.25f;

    // The spot's cone, a little wider than its soft edge, as a square perspective view along the light.
    private void TakeShadowView(Light l)
    {
        var t = l.Transform;
        float half = (Math.Clamp(l.SpotAngle, 1f, 150f) * 0.5f + 2f) * Mathx.Deg2Rad;
        float far = Math.Clamp(l.Range, ShadowNearPlane + 1f, ShadowReach);
        _shadowFrom = t.Position;
        _shadowAxis = t.Forward;
        _shadowTan = MathF.Tan(half);
        _shadowSecant = 1f / MathF.Cos(half);
        ShadowNear = ShadowNearPlane;
        ShadowFar = far;
        float f = 1f / _shadowTan;
        // Left-handed like the world: the light looks along +z, which the projection keeps in front.
        var projection = new Matrix4x4(
            f, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + ShadowNearPlane) / (far - ShadowNearPlane), 1,
            0, 0, -2f * far * ShadowNearPlane / (far - ShadowNearPlane), 0);
        ShadowViewProjection = Matrix4x4.CreateTranslation(-t.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(t.Rotation)) * projection;
    }

    /// <summary>Whether a sphere can throw a shadow of the shadow light: inside its cone and its reach.</summary>
    public bool CastsShadow(Vector3 center, float radius)
    {
        if (ShadowIndex < 0) return false;
        var v = center - _shadowFrom;
        float along = Vector3.Dot(v, _shadowAxis);
        if (along < -radius || along - radius > ShadowFar) return false;
        float aside = (v - _shadowAxis * along).Length();
        return aside <= MathF.Max(0f, along) * _shadowTan + radius * _shadowSecant;
    }

    /// <summary>The box on the ground (x and z) that holds the shadow light's cone out to its reach.</summary>
    public void ShadowGroundBox(out Vector2 min, out Vector2 max)
    {
        var end = _shadowFrom + _shadowAxis * ShadowFar;
        float r = ShadowFar * _shadowTan * _shadowSecant;
        min = new Vector2(MathF.Min(_shadowFrom.X, end.X - r), MathF.Min(_shadowFrom.Z, end.Z - r));
        max = new Vector2(MathF.Max(_shadowFrom.X, end.X + r), MathF.Max(_shadowFrom.Z, end.Z + r));
    }

    private static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);

    private static bool Near(Color a, Color b) => MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b) < 0.02f;
}
