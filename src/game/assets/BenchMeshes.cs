using System.Numerics;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Rendering;

namespace Umbrel.Game.Assets;

/// <summary>
/// The loose things of the drop bench's storeroom, each centred on its origin (the middle of its bounds, where
/// its body turns): a plank crate, a hooped barrel, a glass bottle and a kitchen chair. Metres.
/// </summary>
public static class BenchMeshes
{
    /// <summary>A cube crate of planks, <paramref name="size"/> on a side, battens along its twelve edges.</summary>
    public static Mesh Crate(float size)
    {
        var b = new MeshBuilder();
        float h = size / 2, bat = size * 0.09f, inset = size - 2 * bat * 0.6f;
        b.Box(Vector3.Zero, new Vector3(inset), 1.2f);
        b.Tint = new Color(0.78f, 0.72f, 0.64f);
        for (int a = 0; a < 3; a++)
            foreach (float u in new[] { -1f, 1f })
                foreach (float v in new[] { -1f, 1f })
                {
                    // A batten along axis a, at the corner (u, v) of the other two.
                    var c = a switch { 0 => new Vector3(0, u, v), 1 => new Vector3(u, 0, v), _ => new Vector3(u, v, 0) } * (h - bat / 2);
                    var s = a switch { 0 => new Vector3(size, bat, bat), 1 => new Vector3(bat, size, bat), _ => new Vector3(bat, bat, size) };
                    b.Box(c, s, 1.2f);
                }
        // A diagonal brace across two faces, the way such crates are nailed.
        foreach (float side in new[] { -1f, 1f })
        {
            b.Transform = Matrix4x4.CreateRotationZ(MathF.PI / 4 * side) * Matrix4x4.CreateTranslation(0, 0, side * (inset / 2 + bat * 0.2f));
            b.Box(Vector3.Zero, new Vector3(inset * 1.3f, bat * 0.8f, bat * 0.4f), 1.2f);
        }
        return b.Build($"crate_{size:0.00}", withColors: true);
    }

    public const float BarrelRadius = 0.3f, BarrelHeight = 0.86f;

    /// <summary>A barrel of staves bulging at the middle, closed at both ends, three dark iron hoops.</summary>
    public static Mesh Barrel()
    {
        var b = new MeshBuilder();
        const float r = BarrelRadius, h = BarrelHeight;
        var path = new List<Vector3>(); var radii = new List<float>();
        for (int i = 0; i <= 8; i++)
        {
            float y = -h / 2 + h * i / 8f;
            float k = 2f * y / h;
            path.Add(new Vector3(0, y, 0));
            radii.Add(r * (0.86f + 0.14f * (1f - k * k)));
        }
        b.Tube(path, radii, 18, uvAround: 2.2f, capStart: true, capEnd: true);
        b.Tint = new Color(0.16f, 0.15f, 0.14f);
        foreach (float y in new[] { -0.34f, 0f, 0.34f })
        {
            float k = 2f * y / h, hr = r * (0.86f + 0.14f * (1f - k * k)) + 0.008f;
            b.Tube(new[] { new Vector3(0, y - 0.025f, 0), new Vector3(0, y + 0.025f, 0) }, new[] { hr, hr }, 18);
        }
        return b.Build("barrel", withColors: true);
    }

    public const float BottleRadius = 0.042f, BottleHeight = 0.31f;

    /// <summary>A dark green wine bottle, standing 31 cm, with a lip at its neck.</summary>
    public static Mesh Bottle()
    {
        var b = new MeshBuilder { Tint = new Color(0.12f, 0.22f, 0.12f) };
        const float r = BottleRadius, h = BottleHeight;
        float y0 = -h / 2;
        var path = new[]
        {
            new Vector3(0, y0, 0), new Vector3(0, y0 + 0.01f, 0), new Vector3(0, y0 + 0.19f, 0), new Vector3(0, y0 + 0.225f, 0),
            new Vector3(0, y0 + 0.25f, 0), new Vector3(0, y0 + 0.295f, 0), new Vector3(0, y0 + 0.3f, 0), new Vector3(0, y0 + h, 0),
        };
        var radii = new[] { r * 0.93f, r, r, r * 0.62f, 0.0135f, 0.0125f, 0.0155f, 0.0155f };
        b.Tube(path, radii, 12, capStart: true, capEnd: true);
        return b.Build("bottle", withColors: true);
    }

    public const float ChairSeatHeight = 0.46f, ChairHeight = 0.94f, ChairWidth = 0.44f, ChairDepth = 0.42f;

    /// <summary>The centre of the chair's bounds above its feet; its mesh and colliders are placed around it.</summary>
    public const float ChairMiddle = ChairHeight / 2;

    /// <summary>A plain kitchen chair: four legs, a seat, two back posts and three slats; the back at -z.</summary>
    public static Mesh Chair()
    {
        var b = new MeshBuilder();
        foreach (var part in ChairParts()) b.Box(part.Center, part.Size, 1.5f);
        return b.Build("chair");
    }

    /// <summary>The chair's boxes (legs, seat, back), centred on <see cref="ChairMiddle"/>; its colliders are these boxes.</summary>
    public static (Vector3 Center, Vector3 Size)[] ChairParts()
    {
        const float w = ChairWidth, d = ChairDepth, seat = ChairSeatHeight, leg = 0.04f, m = ChairMiddle;
        var parts = new List<(Vector3, Vector3)>();
        foreach (float x in new[] { -w / 2 + leg / 2, w / 2 - leg / 2 })
            foreach (float z in new[] { -d / 2 + leg / 2, d / 2 - leg / 2 })
            {
                // The back legs run on up as the back's posts.
                float top = z < 0 ? ChairHeight : seat - 0.03f;
                parts.Add((new Vector3(x, top / 2 - m, z), new Vector3(leg, top, leg)));
            }
        parts.Add((new Vector3(0, seat - 0.015f - m, 0), new Vector3(w, 0.035f, d)));
        foreach (float y in new[] { 0.62f, 0.75f, 0.88f })
            parts.Add((new Vector3(0, y - m, -d / 2 + leg / 2), new Vector3(w - 2 * leg, 0.06f, 0.022f)));
        return parts.ToArray();
    }
}
