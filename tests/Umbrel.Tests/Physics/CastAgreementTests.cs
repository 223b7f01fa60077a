using System.Numerics;
using Umbrel.Engine.Physics;
using Xunit;

namespace Umbrel.Tests.Physics;

/// <summary>
/// Random fields of boxes and spheres (static ones, a few on bodies, some triggers, several layers,
/// some taken away and others added halfway): every cast's first hit must be the one a check of
/// every collider on its own finds.
/// </summary>
public class CastAgreementTests
{
    private const float Tolerance = 2e-3f;

    private sealed record Solid(Collider Collider, Vector3 Centre, Vector3 Half, float Radius)
    {
        /// <summary>Distance from a point to the solid; zero inside.</summary>
        public float Distance(Vector3 p)
        {
            if (Radius > 0) return MathF.Max(0f, Vector3.Distance(p, Centre) - Radius);
            var q = Vector3.Max(Vector3.Abs(p - Centre) - Half, Vector3.Zero);
            return q.Length();
        }
    }

    [Theory]
    [InlineData(1, 0f, 60)]
    [InlineData(2, 0f, 600)]
    [InlineData(3, 0.4f, 60)]
    [InlineData(4, 0.4f, 600)]
    [InlineData(5, 1.5f, 600)]
    public void FirstHitMatchesACheckOfEveryCollider(int seed, float radius, int colliders)
    {
        using var f = new PhysicsFixture();
        var random = new Random(seed);
        float side = MathF.Sqrt(colliders) * 3f;
        var solids = new List<Solid>();
        int[] layers = { 0, 0, 3, LayerMask.IgnoreRaycastLayer };
        void Add(int i)
        {
            var at = new Vector3(random.NextSingle() * side, random.NextSingle() * 4f, random.NextSingle() * side);
            bool trigger = random.Next(6) == 0;
            Collider c;
            if (random.Next(2) == 0)
            {
                var size = new Vector3(0.2f + random.NextSingle() * 2f, 0.2f + random.NextSingle() * 3f, 0.2f + random.NextSingle() * 2f);
                c = f.Box("Box" + i, at, size, trigger);
                solids.Add(new Solid(c, at, size / 2, 0));
            }
            else
            {
                float r = 0.2f + random.NextSingle();
                c = f.Sphere("Sphere" + i, at, r, trigger);
                solids.Add(new Solid(c, at, Vector3.Zero, r));
            }
            c.GameObject.Layer = layers[random.Next(layers.Length)];
            // Some lie on bodies of their own, which casts search apart from the static ones.
            if (i % 15 == 0) c.GameObject.AddComponent<Rigidbody>().UseGravity = false;
        }
        for (int i = 0; i < colliders; i++) Add(i);

        LayerMask?[] masks = { null, LayerMask.Of(3), LayerMask.Of(0, LayerMask.IgnoreRaycastLayer), LayerMask.All };
        int hits = 0;
        for (int q = 0; q < 400; q++)
        {
            if (q == 200)
            {
                // Halfway, a tenth of the colliders go and as many new ones come.
                for (int k = 0; k < colliders / 10; k++)
                {
                    int gone = random.Next(solids.Count);
                    solids[gone].Collider.GameObject.SetActive(false);
                    solids.RemoveAt(gone);
                }
                for (int k = 0; k < colliders / 10; k++) Add(colliders + k);
            }
            var origin = new Vector3(random.NextSingle() * side, random.NextSingle() * 4f, random.NextSingle() * side);
            var dir = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, (random.NextSingle() - 0.5f) * 0.3f, random.NextSingle() - 0.5f));
            float reach = 2f + random.NextSingle() * side * 0.5f;
            var mask = masks[random.Next(masks.Length)];
            var triggers = random.Next(2) == 0 ? TriggerInteraction.Collide : TriggerInteraction.Ignore;

            bool found = radius > 0
                ? f.Physics.SphereCast(origin, radius, dir, out var hit, reach, mask, triggers)
                : f.Physics.Raycast(origin, dir, out hit, reach, mask, triggers);

            int layerMask = (mask ?? LayerMask.DefaultRaycastLayers).Value;
            float best = float.PositiveInfinity;
            float? reported = null;
            foreach (var s in solids)
            {
                if (triggers == TriggerInteraction.Ignore && s.Collider.IsTrigger) continue;
                if ((layerMask & (1 << s.Collider.GameObject.Layer)) == 0) continue;
                float t = FirstContact(s, origin, dir, radius, reach);
                if (found && s.Collider == hit.Collider) reported = t;
                best = MathF.Min(best, t);
            }
            string what = $"cast {q}: from {origin} along {dir}, reach {reach}";
            if (!found)
            {
                Assert.True(float.IsPositiveInfinity(best) || best > reach - Tolerance, $"{what} missed a hit at {best}");
                continue;
            }
            hits++;
            Assert.True(reported.HasValue, $"{what} hit {hit.Collider.GameObject.Name}, which it may not see");
            Assert.True(MathF.Abs(hit.Distance - best) <= Tolerance, $"{what}: {hit.Collider.GameObject.Name} at {hit.Distance} {hit.Point}, expected {best}; {solids.Find(s => s.Collider == hit.Collider)}");
            Assert.InRange(reported!.Value, best - Tolerance, best + Tolerance);
        }
        Assert.InRange(hits, 40, 400);
    }

    /// <summary>
    /// Where a ball of <paramref name="radius"/> moving from <paramref name="origin"/> first touches the solid,
    /// or infinity; a solid the ball already touches at the start is not counted. The distance from a
    /// moving point to a convex solid is convex in time, so a search for its least value and then a
    /// bisection before it find the first contact.
    /// </summary>
    private static float FirstContact(Solid s, Vector3 origin, Vector3 dir, float radius, float reach)
    {
        float Gap(float t) => s.Distance(origin + dir * t) - radius;
        if (Gap(0) <= 0) return float.PositiveInfinity;
        float lo = 0, hi = reach, inside = float.NaN;
        for (int i = 0; i < 60 && float.IsNaN(inside); i++)
        {
            float a = lo + (hi - lo) / 3, b = hi - (hi - lo) / 3;
            float ga = Gap(a), gb = Gap(b);
            if (ga <= 0) inside = a;
            else if (gb <= 0) inside = b;
            else if (ga < gb) hi = b;
            else lo = a;
        }
        if (float.IsNaN(inside)) return float.PositiveInfinity;
        float outside = 0;
        for (int i = 0; i < 60; i++)
        {
            float m = (outside + inside) / 2;
            if (Gap(m) > 0) outside = m; else inside = m;
        }
        return inside;
    }
}
