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
}
