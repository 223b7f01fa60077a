using System.Numerics;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Rendering;

namespace Umbrel.Game.Assets;

/// <summary>
/// The measures of one floor of the stairwell, in its own frame: the top landing's floor at y = 0,
/// flight A going down along +z on the left (x below 0) to the half landing, flight B coming back
/// along -z on the right to the next floor's landing 3.7 lower, an open well between the two flights.
/// </summary>
public static class StairwellPlan
{
    public const float FloorHeight = 3.7f;
    public const float Rise = FloorHeight / 20f, Run = 0.28f;
    public const int Treads = 9;
    public const float FlightLength = Treads * Run;
    public const float FlightDrop = FloorHeight / 2f;
    public const float FlightWidth = 1.2f;
    /// <summary>Half the width of the open well between the flights.</summary>
    public const float WellHalf = 0.3f;
    public const float HalfWidth = WellHalf + FlightWidth;
    public const float FlightCentreX = WellHalf + FlightWidth / 2f;
    public const float LandingDepth = 1.4f;
    public const float Slab = 0.2f;
    public const float WallThickness = 0.25f;
    public const float RailHeight = 0.92f;
    /// <summary>The back wall behind the top landing and the front wall behind the half landing.</summary>
    public const float BackZ = -LandingDepth, FrontZ = FlightLength + LandingDepth;
    /// <summary>Texture repeats a whole number of times per floor, so stacked floors meet without a seam.</summary>
    public const float WallUvPerMetre = 2f / FloorHeight;

    /// <summary>Height of the walking line of flight A at distance z along it (0 at the top landing, -1.85 at the half landing).</summary>
    public static float SlopeA(float z) => -FlightDrop * z / FlightLength;
}

/// <summary>The stairwell's parts: the concrete stairs, the walls, railings, pipes, doors, lamps, the gate at the top.</summary>
public static class StairwayMeshes
{
    private static readonly Color Nosing = new(0.22f, 0.2f, 0.18f);

    /// <summary>
    /// One floor's concrete: the top landing, flight A, the half landing and flight B, with dark worn
    /// strips along the step edges (vertex colours). With <paramref name="withTopLanding"/> false the
    /// top landing is left out (the way up above the first floor has its own).
    /// </summary>
    public static Mesh Stairs(bool withTopLanding = true)
    {
        var b = new MeshBuilder();
        const float hw = StairwellPlan.HalfWidth, d = StairwellPlan.LandingDepth, slab = StairwellPlan.Slab;
        if (withTopLanding) b.Box(new Vector3(0, -slab / 2, -d / 2), new Vector3(hw * 2, slab, d), 0.5f);
        b.Box(new Vector3(0, -StairwellPlan.FlightDrop - slab / 2, StairwellPlan.FlightLength + d / 2), new Vector3(hw * 2, slab, d), 0.5f);
        b.Transform = Matrix4x4.CreateTranslation(-StairwellPlan.FlightCentreX, 0, 0);
        Flight(b);
        b.Transform = FlightB;
        Flight(b);
        return b.Build("stairs", withColors: true);
    }

    /// <summary>Flight B's frame in the floor's frame: it starts at the half landing and runs back along -z.</summary>
    public static Matrix4x4 FlightB => Matrix4x4.CreateRotationY(MathF.PI)
        * Matrix4x4.CreateTranslation(StairwellPlan.FlightCentreX, -StairwellPlan.FlightDrop, StairwellPlan.FlightLength);

    /// <summary>The flight leading up from the first floor, only as far as the gate that closes it.</summary>
    public static Mesh FlightUp()
    {
        var b = new MeshBuilder();
        const float d = StairwellPlan.LandingDepth, slab = StairwellPlan.Slab;
        b.Transform = Matrix4x4.CreateTranslation(0, StairwellPlan.FloorHeight, 0);
        b.Box(new Vector3(0, -StairwellPlan.FlightDrop - slab / 2, StairwellPlan.FlightLength + d / 2), new Vector3(StairwellPlan.HalfWidth * 2, slab, d), 0.5f);
        b.Transform = FlightB * Matrix4x4.CreateTranslation(0, StairwellPlan.FloorHeight, 0);
        Flight(b);
        return b.Build("stairs_up", withColors: true);
    }

    // One flight in its own frame: centred on x, going down along +z from the top edge at the origin.
    private static void Flight(MeshBuilder b)
    {
        const float w = StairwellPlan.FlightWidth / 2, rise = StairwellPlan.Rise, run = StairwellPlan.Run;
        const int n = StairwellPlan.Treads;
        float Soffit(float z) => -StairwellPlan.Slab - (StairwellPlan.FlightDrop) * z / StairwellPlan.FlightLength;
        for (int k = 1; k <= n; k++)
        {
            float z0 = run * (k - 1), z1 = run * k, top = -rise * k, above = -rise * (k - 1);
            // The landing's edge stands where the first riser would.
            if (k > 1) Quad(b, new(-w, above, z0), new(w, above, z0), new(w, top, z0), new(-w, top, z0), Vector3.UnitZ);
            Quad(b, new(-w, top, z0), new(w, top, z0), new(w, top, z1 - 0.05f), new(-w, top, z1 - 0.05f), Vector3.UnitY);
            b.Tint = Nosing;
            Quad(b, new(-w, top, z1 - 0.05f), new(w, top, z1 - 0.05f), new(w, top, z1), new(-w, top, z1), Vector3.UnitY);
            b.Tint = Color.White;
            foreach (float x in new[] { -w, w })
                Quad(b, new(x, top, z0), new(x, top, z1), new(x, Soffit(z1), z1), new(x, Soffit(z0), z0), new Vector3(x, 0, 0));
        }
        float last = -rise * n, landing = -StairwellPlan.FlightDrop;
        Quad(b, new(-w, last, run * n), new(w, last, run * n), new(w, landing, run * n), new(-w, landing, run * n), Vector3.UnitZ);
        Quad(b, new(-w, Soffit(0), 0), new(w, Soffit(0), 0), new(w, Soffit(run * n), run * n), new(-w, Soffit(run * n), run * n), -Vector3.UnitY);
    }

    // A quad whose texture is projected from the face's two axes, in metres.
    private static void Quad(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 towards, float uvPerMetre = 0.5f)
    {
        Vector2 U(Vector3 p) => (MathF.Abs(towards.Y) > 0.5f ? new Vector2(p.X, p.Z) : MathF.Abs(towards.X) > 0.5f ? new Vector2(p.Z, -p.Y) : new Vector2(p.X, -p.Y)) * uvPerMetre;
        b.QuadFacing(p0, p1, p2, p3, U(p0), U(p1), U(p2), U(p3), towards);
    }

    /// <summary>The four walls of the shaft for one floor, from 3.7 below the top landing up to it (or up from it, for the top).</summary>
    public static Mesh Walls(float bottom = -StairwellPlan.FloorHeight, float top = 0f)
    {
        var b = new MeshBuilder();
        const float t = StairwellPlan.WallThickness, hw = StairwellPlan.HalfWidth, back = StairwellPlan.BackZ, front = StairwellPlan.FrontZ;
        float h = top - bottom, cy = (top + bottom) / 2, len = front - back + 2 * t, cz = (front + back) / 2;
        b.Box(new Vector3(-hw - t / 2, cy, cz), new Vector3(t, h, len), StairwellPlan.WallUvPerMetre);
        b.Box(new Vector3(hw + t / 2, cy, cz), new Vector3(t, h, len), StairwellPlan.WallUvPerMetre);
        b.Box(new Vector3(0, cy, back - t / 2), new Vector3(hw * 2, h, t), StairwellPlan.WallUvPerMetre);
        b.Box(new Vector3(0, cy, front + t / 2), new Vector3(hw * 2, h, t), StairwellPlan.WallUvPerMetre);
        return b.Build("shaft_walls");
    }

    /// <summary>A slab over the whole shaft, its top face at y = 0 (the ceiling at the top, the floor at the bottom).</summary>
    public static Mesh ShaftSlab()
    {
        var b = new MeshBuilder();
        const float hw = StairwellPlan.HalfWidth, back = StairwellPlan.BackZ, front = StairwellPlan.FrontZ;
        b.Box(new Vector3(0, -StairwellPlan.Slab / 2, (front + back) / 2), new Vector3(hw * 2, StairwellPlan.Slab, front - back), 0.5f);
        return b.Build("shaft_slab");
    }

    /// <summary>
    /// Steel railings along the well's edges for one floor: sloping handrails with balusters on both
    /// flights and short straight ones across the well's two ends.
    /// </summary>
    public static Mesh Railings()
    {
        var b = new MeshBuilder();
        const float x = StairwellPlan.WellHalf + 0.03f, h = StairwellPlan.RailHeight, len = StairwellPlan.FlightLength, drop = StairwellPlan.FlightDrop;
        // Flight A's rail, on its inner edge.
        SlopedRail(b, new Vector3(-x, 0, 0), new Vector3(-x, -drop, len));
        // Across the well at the half landing, then flight B's rail back up the other side.
        StraightRail(b, new Vector3(-x, -drop, len + 0.03f), new Vector3(x, -drop, len + 0.03f));
        SlopedRail(b, new Vector3(x, -drop, len), new Vector3(x, -drop * 2, 0));
        // Across the well at the top landing.
        StraightRail(b, new Vector3(x, 0, -0.03f), new Vector3(-x, 0, -0.03f));
        foreach (var p in new[] { new Vector3(-x, 0, -0.03f), new Vector3(x, 0, -0.03f), new Vector3(-x, -drop, len + 0.03f), new Vector3(x, -drop, len + 0.03f) })
            b.Tube(new[] { p, p + new Vector3(0, h + 0.04f, 0) }, new[] { 0.032f, 0.032f }, 8, capEnd: true);
        return b.Build("railings");
    }

    /// <summary>The rail up the first floor's closed flight, along its inner edge to the upper half landing.</summary>
    public static Mesh RailUp()
    {
        var b = new MeshBuilder();
        const float x = StairwellPlan.WellHalf + 0.03f, f = StairwellPlan.FloorHeight, drop = StairwellPlan.FlightDrop;
        SlopedRail(b, new Vector3(x, f - drop, StairwellPlan.FlightLength), new Vector3(x, f - drop * 2, 0));
        StraightRail(b, new Vector3(-x, f - drop, StairwellPlan.FlightLength + 0.03f), new Vector3(x, f - drop, StairwellPlan.FlightLength + 0.03f));
        return b.Build("rail_up");
    }

    // A handrail from one walking-line point to another, the steps' balusters under it.
    private static void SlopedRail(MeshBuilder b, Vector3 from, Vector3 to)
    {
        var up = new Vector3(0, StairwellPlan.RailHeight, 0);
        b.Tube(new[] { from + up, to + up }, new[] { 0.026f, 0.026f }, 8);
        b.Tube(new[] { from + up * 0.15f, to + up * 0.15f }, new[] { 0.012f, 0.012f }, 5);
        int count = (int)(MathF.Abs(to.Z - from.Z) / (StairwellPlan.Run / 2));
        for (int i = 1; i < count; i++)
        {
            float t = i / (float)count;
            var p = Vector3.Lerp(from, to, t);
            // Stand each baluster on the tread under it.
            int step = Math.Clamp((int)MathF.Ceiling(MathF.Abs(p.Z - from.Z) / StairwellPlan.Run), 1, StairwellPlan.Treads);
            float tread = from.Y - StairwellPlan.Rise * step;
            b.Tube(new[] { new Vector3(p.X, tread, p.Z), p + up }, new[] { 0.011f, 0.011f }, 5);
        }
    }

    private static void StraightRail(MeshBuilder b, Vector3 from, Vector3 to)
    {
        var up = new Vector3(0, StairwellPlan.RailHeight, 0);
        b.Tube(new[] { from + up, to + up }, new[] { 0.026f, 0.026f }, 8);
        int count = (int)(Vector3.Distance(from, to) / 0.12f);
        for (int i = 1; i < count; i++)
        {
            var p = Vector3.Lerp(from, to, i / (float)count);
            b.Tube(new[] { p, p + up }, new[] { 0.011f, 0.011f }, 5);
        }
    }

    /// <summary>Two pipes running down the shaft's corner behind the half landing, with their brackets, for one floor.</summary>
    public static Mesh Pipes()
    {
        var b = new MeshBuilder();
        const float f = StairwellPlan.FloorHeight, hw = StairwellPlan.HalfWidth, z = StairwellPlan.FrontZ;
        b.Tube(new[] { new Vector3(hw - 0.09f, -f, z - 0.1f), new Vector3(hw - 0.09f, 0, z - 0.1f) }, new[] { 0.055f, 0.055f }, 10);
        b.Tube(new[] { new Vector3(hw - 0.26f, -f, z - 0.07f), new Vector3(hw - 0.26f, 0, z - 0.07f) }, new[] { 0.035f, 0.035f }, 8);
        foreach (float y in new[] { -0.6f, -2.45f })
            b.Box(new Vector3(hw - 0.17f, y, z - 0.04f), new Vector3(0.32f, 0.05f, 0.09f));
        return b.Build("pipes");
    }

    /// <summary>
    /// A steel fire door in its frame, flat against a wall: 0.9 × 2.05 m, its face towards +z, the bottom
    /// of the frame at the origin. A push bar, a small wired window gone dark, a kick plate.
    /// </summary>
    public static Mesh FireDoor()
    {
        var b = new MeshBuilder { Tint = new Color(0.55f, 0.53f, 0.5f) };
        b.Box(new Vector3(-0.5f, 1.075f, 0.03f), new Vector3(0.08f, 2.15f, 0.06f), 1f);
        b.Box(new Vector3(0.5f, 1.075f, 0.03f), new Vector3(0.08f, 2.15f, 0.06f), 1f);
        b.Box(new Vector3(0, 2.11f, 0.03f), new Vector3(1.08f, 0.08f, 0.06f), 1f);
        b.Tint = Color.White;
        b.Box(new Vector3(0, 1.03f, 0.025f), new Vector3(0.92f, 2.05f, 0.05f), 1f);
        b.Tint = new Color(0.35f, 0.33f, 0.3f);
        b.Box(new Vector3(0, 0.15f, 0.052f), new Vector3(0.9f, 0.28f, 0.006f), 1f);
        b.Tint = new Color(0.6f, 0.58f, 0.55f);
        b.Box(new Vector3(0, 1.0f, 0.1f), new Vector3(0.72f, 0.05f, 0.04f), 1f);
        foreach (float x in new[] { -0.33f, 0.33f }) b.Box(new Vector3(x, 1.0f, 0.075f), new Vector3(0.05f, 0.09f, 0.05f), 1f);
        b.Tint = new Color(0.03f, 0.035f, 0.04f);
        b.Box(new Vector3(0.12f, 1.55f, 0.052f), new Vector3(0.2f, 0.32f, 0.005f), 1f);
        b.Tint = new Color(0.4f, 0.4f, 0.4f);
        for (int i = 1; i < 4; i++) b.Box(new Vector3(0.12f, 1.39f + i * 0.08f, 0.056f), new Vector3(0.2f, 0.004f, 0.002f), 1f);
        return b.Build("fire_door", withColors: true);
    }

    /// <summary>Three planks nailed across a doorway, skewed, for a door someone wanted shut for good. Faces +z.</summary>
    public static Mesh BoardsAcross(int seed)
    {
        var rng = new Rng(seed);
        var b = new MeshBuilder();
        foreach (float y in new[] { 0.55f, 1.15f, 1.7f })
        {
            b.Transform = Matrix4x4.CreateRotationZ(rng.Range(-0.3f, 0.3f)) * Matrix4x4.CreateTranslation(rng.Range(-0.04f, 0.04f), y, 0.14f);
            b.Box(Vector3.Zero, new Vector3(1.25f, 0.17f, 0.03f), 1.5f);
        }
        return b.Build("boards");
    }

    /// <summary>A caged bulkhead lamp for a wall, its back on the origin, facing +z: the cage, and the glass apart.</summary>
    public static (Mesh Cage, Mesh Glass) WallLamp()
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0, 0, 0.015f), new Vector3(0.26f, 0.2f, 0.03f));
        for (int i = 0; i < 5; i++)
        {
            float a = (i / 4f - 0.5f) * 2.4f;
            var p = new Vector3(MathF.Sin(a) * 0.1f, 0, 0.03f + MathF.Cos(a) * 0.1f);
            b.Tube(new[] { p + new Vector3(0, -0.085f, 0), p + new Vector3(0, 0.085f, 0) }, new[] { 0.006f, 0.006f }, 4);
        }
        foreach (float y in new[] { -0.085f, 0f, 0.085f })
        {
            var ring = new List<Vector3>(); var r = new List<float>();
            for (int i = 0; i <= 10; i++) { float a = (i / 10f - 0.5f) * 2.6f; ring.Add(new Vector3(MathF.Sin(a) * 0.1f, y, 0.03f + MathF.Cos(a) * 0.1f)); r.Add(0.006f); }
            b.Tube(ring, r, 4);
        }
        var g = new MeshBuilder();
        var (sv, st) = PropMeshes.Icosphere(2);
        g.Transform = Matrix4x4.CreateScale(0.075f, 0.07f, 0.07f) * Matrix4x4.CreateTranslation(0, 0, 0.05f);
        foreach (var v in sv) g.Vertex(v, v, new Vector2(0.5f + v.X * 0.5f, 0.5f - v.Y * 0.5f));
        for (int i = 0; i < st.Length; i += 3) g.Triangle(st[i], st[i + 1], st[i + 2]);
        return (b.Build("lamp_cage"), g.Build("lamp_glass"));
    }

    /// <summary>A bare bulb on its flex, hanging 1 m from a ceiling at the origin: the flex and socket, and the bulb apart.</summary>
    public static (Mesh Flex, Mesh Bulb) HangingBulb()
    {
        var b = new MeshBuilder { Tint = new Color(0.08f, 0.08f, 0.08f) };
        b.Tube(new[] { Vector3.Zero, new Vector3(0.01f, -0.9f, 0) }, new[] { 0.006f, 0.006f }, 4);
        b.Tube(new[] { new Vector3(0.01f, -0.88f, 0), new Vector3(0.01f, -0.96f, 0) }, new[] { 0.018f, 0.02f }, 8, capEnd: true);
        var g = new MeshBuilder();
        var (sv, st) = PropMeshes.Icosphere(2);
        g.Transform = Matrix4x4.CreateScale(0.035f, 0.045f, 0.035f) * Matrix4x4.CreateTranslation(0.01f, -1.0f, 0);
        foreach (var v in sv) g.Vertex(v, v, new Vector2(0.5f + v.X * 0.5f, 0.5f - v.Y * 0.5f));
        for (int i = 0; i < st.Length; i += 3) g.Triangle(st[i], st[i + 1], st[i + 2]);
        return (b.Build("bulb_flex", withColors: true), g.Build("bulb"));
    }

    /// <summary>
    /// A barred steel gate across a flight, chained and padlocked: <paramref name="width"/> wide along x,
    /// centred, 2.4 m tall, standing on y = 0.
    /// </summary>
    public static Mesh Gate(float width)
    {
        var b = new MeshBuilder();
        float hw = width / 2;
        foreach (float x in new[] { -hw, hw }) b.Tube(new[] { new Vector3(x, 0, 0), new Vector3(x, 2.4f, 0) }, new[] { 0.03f, 0.03f }, 8);
        foreach (float y in new[] { 0.08f, 1.2f, 2.35f }) b.Tube(new[] { new Vector3(-hw, y, 0), new Vector3(hw, y, 0) }, new[] { 0.022f, 0.022f }, 6);
        int bars = (int)(width / 0.11f);
        for (int i = 1; i < bars; i++)
        {
            float x = -hw + width * i / bars;
            b.Tube(new[] { new Vector3(x, 0.08f, 0), new Vector3(x, 2.35f, 0) }, new[] { 0.012f, 0.012f }, 5);
        }
        // A chain looped through the bars, hanging in a curve, and the lock on it.
        var chain = new List<Vector3>(); var radii = new List<float>();
        for (int i = 0; i <= 12; i++)
        {
            float t = i / 12f;
            chain.Add(new Vector3(hw - 0.35f + t * 0.3f, 1.15f - MathF.Sin(t * MathF.PI) * 0.12f, 0.04f));
            radii.Add(0.012f);
        }
        b.Tube(chain, radii, 5);
        b.Box(new Vector3(hw - 0.2f, 0.98f, 0.05f), new Vector3(0.07f, 0.08f, 0.03f), 4f);
        return b.Build("gate");
    }

    /// <summary>A flat rectangle facing +z, centred, uv over the whole picture (a sign, a scrawl on a wall).</summary>
    public static Mesh Plate(float width, float height, string name)
    {
        var b = new MeshBuilder();
        float w = width / 2, h = height / 2;
        b.Quad(new Vector3(w, -h, 0), new Vector3(w, h, 0), new Vector3(-w, h, 0), new Vector3(-w, -h, 0),
            new Vector2(0, 1), new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1));
        return b.Build(name);
    }
}
