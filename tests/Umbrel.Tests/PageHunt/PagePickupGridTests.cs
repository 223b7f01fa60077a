using System.Numerics;
using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Physics;
using Umbrel.Game.PageHunt;
using Umbrel.Game.Scenes.Forest;
using Umbrel.Tests.Support;
using Xunit;
using Xunit.Abstractions;

namespace Umbrel.Tests.PageHunt;

/// <summary>
/// Each of the forest's pages, seen from a grid of places around it and aimed at on the sheet, is taken by
/// the view's own pick-up cast: wherever a player can stand, sees the page and has it within reach.
/// </summary>
[Collection("Statics")]
public class PagePickupGridTests
{
    private readonly ITestOutputHelper _out;
    public PagePickupGridTests(ITestOutputHelper output) { _out = output; }

    // Out from the sheet along the ground, and round from straight in front of it.
    private static readonly float[] Distances = { 1.2f, 1.6f, 2f, 2.5f, 3f, 3.5f, 4f, 4.5f };
    private static readonly float[] Angles = { -60f, -45f, -30f, -15f, 0f, 15f, 30f, 45f, 60f };
    private const float EyeHeight = 1.7f;
    // Places on the sheet the view is aimed at: its middle and a hand's width off it each way.
    private static readonly Vector2[] Aims = { Vector2.Zero, new(0.1f, 0f), new(-0.1f, 0f), new(0f, 0.12f), new(0f, -0.12f) };

    [Fact]
    public void Every_page_is_taken_from_every_place_it_is_seen_within_reach()
    {
        using var host = GameHost.Start("MainBHouseWorking2", 3, out _);
        host.Step(3);
        var world = host.World;
        var collect = world.Find("Player")!.GetComponent<CollectPapers>()!;
        var cam = world.MainCamera!;
        // The camera is moved by hand below: its rig must not move it back.
        cam.Transform.SetParent(null);
        var physics = world.Physics;

        var pages = new List<GameObject>();
        foreach (var go in world.CurrentScene.Objects) if (go.Name == "Paper" && !go.IsDestroyed) pages.Add(go);
        Assert.Equal(8, pages.Count);

        int tried = 0, taken = 0, clearTried = 0, clearTaken = 0;
        var misses = new List<string>();
        foreach (var page in pages)
        {
            var centre = page.Transform.Position;
            var normal = Mathx.SafeNormalize(page.Transform.Forward with { Y = 0 });
            int pageTried = 0, pageTaken = 0;
            foreach (float angle in Angles)
            {
                var outward = Vector3.Transform(normal, Mathx.Euler(0, angle, 0));
                foreach (float d in Distances)
                {
                    var foot = centre + outward * d;
                    var eye = new Vector3(foot.X, ForestLevel.Ground(foot.X, foot.Z) + EyeHeight, foot.Z);
                    if (!Standable(physics, centre, foot, page)) continue;
                    foreach (var aim in Aims)
                    {
                        var target = page.Transform.TransformPoint(new Vector3(aim.X, aim.Y, 0f));
                        if (!Sees(physics, eye, target, page)) continue;
                        if (Vector3.Distance(eye, target) > collect.distanceToPaper - 0.5f) continue;
                        cam.Transform.Position = eye;
                        cam.Transform.Rotation = Mathx.LookRotation(target - eye, Vector3.UnitY);
                        var ray = cam.ScreenPointToRay(new Vector2(world.Screen.Width * 0.5f, world.Screen.Height * 0.5f));
                        bool ok = physics.SphereCast(ray, collect.sphereRadius, out var hit, collect.distanceToPaper)
                                  && hit.GameObject == page;
                        tried++; pageTried++;
                        if (ok) { taken++; pageTaken++; }
                        // A cast never reports what its sphere touches where it starts: closer to the surface than the
                        // sphere's radius and a little, it touches the surface and the sheet before it moves.
                        bool clear = Vector3.Dot(eye - centre, page.Transform.Forward) >= collect.sphereRadius + 0.1f;
                        if (clear) { clearTried++; if (ok) clearTaken++; }
                        if (!ok && clear && misses.Count < 12)
                            misses.Add($"page at {centre:F1}, {angle}° {d} m, aim {aim}: hit {(hit.Collider != null ? hit.GameObject.Name : "nothing")}");
                    }
                }
            }
            _out.WriteLine($"page at {centre:F1}: {pageTaken}/{pageTried}");
            Assert.True(pageTried >= 60, $"page at {centre:F1}: only {pageTried} places see it");
        }
        _out.WriteLine($"taken {taken} of {tried} ({100f * taken / tried:F1}%); "
                       + $"a metre and more out from the surface {clearTaken} of {clearTried} ({100f * clearTaken / clearTried:F1}%)");
        Assert.True(clearTaken == clearTried, $"taken {clearTaken} of {clearTried}: " + string.Join(" | ", misses));
        Assert.True(taken >= 0.9f * tried, $"taken {taken} of {tried} in all");
    }

    [Fact]
    public void Every_page_is_drawn_in_front_of_what_it_is_pinned_to()
    {
        using var host = GameHost.Start("MainBHouseWorking2", 3, out _);
        host.Step(3);
        var world = host.World;
        int checkedPages = 0;
        foreach (var page in world.CurrentScene.Objects.ToArray())
        {
            if (page.Name != "Paper") continue;
            var normal = page.Transform.Forward;
            var eye = page.Transform.Position + normal * 2f;
            // What the page hangs on: the first solid thing behind it.
            Assert.True(world.Physics.Raycast(eye, -normal, out var hit, 4f, null, TriggerInteraction.Ignore), $"page at {page.Transform.Position} hangs on nothing");
            Assert.True(SurfaceRay.Cast(hit.GameObject, eye, -normal, 4f, out float surface));
            Assert.True(surface > 2.005f, $"page at {page.Transform.Position} is inside the drawn {hit.GameObject.Name} ({surface:F3} m from 2 m out)");
            checkedPages++;
        }
        Assert.Equal(8, checkedPages);
    }

    // A player fits there: the way out from the sheet to the spot, at knee and chest height, is open.
    private static bool Standable(PhysicsWorld physics, Vector3 centre, Vector3 foot, GameObject page)
    {
        foreach (float lift in new[] { 0.5f, 1.2f })
        {
            var from = centre with { Y = ForestLevel.Ground(centre.X, centre.Z) + lift };
            var to = foot with { Y = ForestLevel.Ground(foot.X, foot.Z) + lift };
            var dir = to - from;
            float reach = dir.Length() + 0.45f;
            // From a little off the surface, so the thing the page is pinned to does not count.
            var start = from + Vector3.Normalize(dir) * 0.35f;
            if (physics.Raycast(start, dir, out var hit, reach - 0.35f, null, TriggerInteraction.Ignore)
                && hit.GameObject != page) return false;
        }
        return true;
    }

    // Nothing solid between the eye and the place aimed at.
    private static bool Sees(PhysicsWorld physics, Vector3 eye, Vector3 target, GameObject page)
    {
        var dir = target - eye;
        float dist = dir.Length();
        if (!physics.Raycast(eye, dir, out var hit, dist + 0.05f, null, TriggerInteraction.Ignore)) return true;
        return hit.GameObject == page || hit.Distance >= dist - 0.08f;
    }
}
