using System.Numerics;
using Umbrel.Engine.Core;

namespace Umbrel.Bench.Walk;

/// <summary>The waypoints the pilot walks in a scene.</summary>
public static class BenchRoute
{
    /// <summary>From the player's start to the nearest page, then on to the nearest page not yet visited,
    /// and so on: each page is approached from the side it faces and taken. A level without pages gets a
    /// square loop round the start.</summary>
    public static Waypoint[] Of(World world)
    {
        var player = world.FindWithTag("Player");
        if (player == null) return Array.Empty<Waypoint>();
        var at = player.Transform.Position;
        var pages = new List<Transform>();
        foreach (var go in world.CurrentScene.Objects)
            if (go.Name == "Paper" && go.ActiveInHierarchy) pages.Add(go.Transform);
        if (pages.Count == 0)
            return new[] { new Waypoint(at + new Vector3(0, 0, 25)), new Waypoint(at + new Vector3(25, 0, 25)),
                new Waypoint(at + new Vector3(25, 0, 0)), new Waypoint(at) };
        var route = new List<Waypoint>();
        while (pages.Count > 0)
        {
            int best = 0;
            for (int i = 1; i < pages.Count; i++)
                if (Vector3.DistanceSquared(pages[i].Position, at) < Vector3.DistanceSquared(pages[best].Position, at)) best = i;
            var page = pages[best];
            pages.RemoveAt(best);
            var front = page.Forward with { Y = 0 };
            var stand = page.Position + (front.LengthSquared() > 1e-4f ? Vector3.Normalize(front) : Vector3.UnitZ) * 3f;
            route.Add(new Waypoint(stand, page.Position, page.GameObject));
            at = stand;
        }
        return route.ToArray();
    }
}
