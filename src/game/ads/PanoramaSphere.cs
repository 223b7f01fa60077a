using System.Numerics;
using Umbrel.Engine.Rendering;
using Umbrel.Game.Assets;

namespace Umbrel.Game.Ads;

/// <summary>
/// A sphere seen from inside, its picture wrapped round it the way a 360-degree picture is painted:
/// longitude across (the seam behind, the picture's middle column straight ahead along -z), latitude down.
/// </summary>
internal static class PanoramaSphere
{
    private const int Around = 64, Up = 32;

    private static readonly Lazy<Mesh> Unit = new(Build);

    /// <summary>The sphere of radius 1; scale its object to size it.</summary>
    public static Mesh Mesh => Unit.Value;

    private static Mesh Build()
    {
        var b = new MeshBuilder();
        for (int j = 0; j <= Up; j++)
            for (int i = 0; i <= Around; i++)
            {
                float u = i / (float)Around, v = j / (float)Up;
                float lon = u * MathF.Tau, lat = (0.5f - v) * MathF.PI;
                var p = new Vector3(MathF.Sin(lon) * MathF.Cos(lat), MathF.Sin(lat), MathF.Cos(lon) * MathF.Cos(lat));
                b.Vertex(p, -p, new Vector2(u, v));
            }
        for (int j = 0; j < Up; j++)
            for (int i = 0; i < Around; i++)
            {
                int a = j * (Around + 1) + i, c = a + Around + 1;
                var inward = -(b.Position(a) + b.Position(c + 1));
                if (j > 0) b.TriangleFacing(a, a + 1, c + 1, inward);
                if (j < Up - 1) b.TriangleFacing(a, c + 1, c, inward);
            }
        return b.Build("panorama_sphere");
    }
}
