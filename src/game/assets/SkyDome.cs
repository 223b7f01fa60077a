using System.Numerics;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Rendering;

namespace Umbrel.Game.Assets;

/// <summary>
/// A sky dome to be seen from inside: white overhead, fading to <c>horizon</c> (a fraction of the sky's tint)
/// at and below the horizon, so that under the sky's tint it meets the fog's colour where the trees vanish.
/// </summary>
public static class SkyDome
{
    public static Mesh Build(float radius, Color horizon, string name = "sky_dome")
    {
        const int rings = 12, segments = 24;
        var b = new MeshBuilder();
        for (int i = 0; i <= rings; i++)
        {
            float lat = MathF.PI * (i / (float)rings - 0.5f);
            for (int j = 0; j <= segments; j++)
            {
                float lon = MathF.Tau * j / segments;
                var p = new Vector3(MathF.Cos(lat) * MathF.Sin(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Cos(lon));
                float k = Mathx.SmoothStep(0f, 1f, (p.Y - 0.02f) / 0.85f);
                b.Vertex(p * radius, -p, new Vector2(j / (float)segments, i / (float)rings), Color.Lerp(horizon, Color.White, k));
            }
        }
        for (int i = 0; i < rings; i++)
            for (int j = 0; j < segments; j++)
            {
                int a = i * (segments + 1) + j, c = a + segments + 1;
                // Facing the centre, where the eye is.
                b.TriangleFacing(a, c, a + 1, -b.Position(c));
                b.TriangleFacing(a + 1, c, c + 1, -b.Position(c));
            }
        return b.Build(name, withColors: true);
    }

    /// <summary>
    /// A moon for a night sky, drawn added to what lies behind: a bright disc of <paramref name="radius"/> in the
    /// xy plane, and a halo of lit cloud round it that fades to nothing at six times its size.
    /// </summary>
    public static Mesh MoonDisc(float radius)
    {
        const int segments = 32;
        // Rings out from the centre: distance in disc radii and brightness there.
        var rings = new (float At, float Light)[] { (0.75f, 0.82f), (1f, 0.72f), (1.15f, 0.16f), (2.2f, 0.07f), (6f, 0f) };
        var b = new MeshBuilder();
        b.Vertex(Vector3.Zero, -Vector3.UnitZ, new Vector2(0.5f, 0.5f), new Color(0.86f, 0.88f, 0.92f, 1f));
        foreach (var (at, light) in rings)
            for (int j = 0; j < segments; j++)
            {
                float a = MathF.Tau * j / segments;
                b.Vertex(new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * (radius * at), -Vector3.UnitZ, new Vector2(0.5f, 0.5f),
                    new Color(light * 0.92f, light * 0.95f, light, 1f));
            }
        for (int j = 0; j < segments; j++)
        {
            int next = (j + 1) % segments;
            b.TriangleFacing(0, 1 + j, 1 + next, -Vector3.UnitZ);
            for (int r = 0; r + 1 < rings.Length; r++)
            {
                int a = 1 + r * segments + j, c = 1 + (r + 1) * segments + j;
                int a2 = 1 + r * segments + next, c2 = 1 + (r + 1) * segments + next;
                b.TriangleFacing(a, c, a2, -Vector3.UnitZ);
                b.TriangleFacing(a2, c, c2, -Vector3.UnitZ);
            }
        }
        return b.Build("moon_disc", withColors: true);
    }
}
