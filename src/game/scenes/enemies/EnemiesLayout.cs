using System.Numerics;
using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Physics;
using Umbrel.Engine.Rendering;
using Umbrel.Engine.Scenes;
using Umbrel.Game.Assets;
using Umbrel.Game.Flow;

namespace Umbrel.Game.Scenes.Enemies;

/// <summary>Lays out the enemy trail's ground, woods, rocks and landmarks, always the same way.</summary>
internal sealed class EnemiesLayout
{
    private readonly Scene _scene;
    private readonly Rng _rng = new(EnemyAssets.Seed + 50);

    public EnemiesLayout(Scene scene) { _scene = scene; }

    public static Vector3 On(float x, float z, float lift = 0f) => new(x, EnemyAssets.GroundHeight(x, z) + lift, z);

    /// <summary>A point on the road's middle, <paramref name="z"/> along it.</summary>
    public static Vector3 Road(float z, float aside = 0f, float lift = 0f) => On(TrailTerrain.RoadX(z) + aside, z, lift);

    /// <summary>The heading (degrees of yaw) of the road at <paramref name="z"/>, looking up the valley.</summary>
    public static float RoadYaw(float z) => MathF.Atan2(TrailTerrain.RoadX(z + 1f) - TrailTerrain.RoadX(z - 1f), 2f) * Mathx.Rad2Deg;

    private static Quaternion Yaw(float degrees) => Mathx.Euler(0, degrees, 0);

    public void Ground()
    {
        var terrain = _scene.Create("Terrain");
        terrain.AddComponent<TerrainCollider>().HeightField = EnemyAssets.TrailHeights;
        foreach (var chunk in EnemyAssets.TrailChunks)
        {
            var r = _scene.Create("ground", terrain.Transform).AddComponent<MeshRenderer>();
            r.Mesh = chunk;
            r.Material = GameAssets.GroundMaterial;
            r.Static = true;
        }
    }

    /// <summary>How far a point lies outside the road and the clearings, in metres (0 on open ground).</summary>
    private static float Gap(Vector2 p)
    {
        float gap = MathF.Abs(p.X - TrailTerrain.RoadX(p.Y)) - TrailTerrain.RoadHalfWidth;
        foreach (var (at, r) in TrailTerrain.Clearings) gap = MathF.Min(gap, Vector2.Distance(at, p) - r);
        return MathF.Max(0f, gap);
    }

    /// <summary>Dense woods on both banks, thinning a little high up; the road and clearings stay open.</summary>
    public void Woods()
    {
        const float cell = 6.5f;
        for (float z = 2f; z < TrailTerrain.Length - 2f; z += cell)
            for (float x = 2f; x < TrailTerrain.Width - 2f; x += cell)
            {
                var at = new Vector2(x + _rng.Value() * cell * 0.85f, z + _rng.Value() * cell * 0.85f);
                float gap = Gap(at);
                if (gap < 1.2f || _rng.Value() > (gap < 12f ? 0.8f : 0.55f)) continue;
                bool dead = _rng.Chance(gap < 6f ? 0.3f : 0.12f);
                var models = dead ? GameAssets.DeadTrees : GameAssets.Pines;
                var tree = models[_rng.Range(0, models.Length)].Spawn(_scene, dead ? "DeadTree" : "Pine",
                    On(at.X, at.Y, -0.25f), Yaw(_rng.Range(0f, 360f)));
                Trunk(tree, dead ? 0.3f : 0.45f);
            }
    }

    public void Rocks()
    {
        for (int n = 0; n < 70; n++)
        {
            var at = new Vector2(_rng.Range(4f, TrailTerrain.Width - 4f), _rng.Range(4f, TrailTerrain.Length - 4f));
            float gap = Gap(at);
            // Some stones lie at the road's edge too, half sunk into the verge.
            if (gap < 0.6f && !_rng.Chance(0.15f)) continue;
            Boulder(at, _rng.Range(0, 4), 0.4f + _rng.Value() * 0.9f, _rng.Range(0f, 360f));
        }
    }

    public void Boulder(Vector2 at, int variant, float scale, float yaw)
        => PropColliders.Boulder(_scene, On(at.X, at.Y, -0.2f), Yaw(yaw), variant, scale);

    private static void Trunk(GameObject tree, float radius) => PropColliders.Trunk(tree, radius, 10f);

    // ---- landmarks ----

    /// <summary>The trailhead: the road closed behind the player by a fence, an abandoned truck on the verge, a lantern.</summary>
    public void Trailhead()
    {
        var truck = GameAssets.Truck.Spawn(_scene, "Truck", Road(4f, 6.5f, -0.1f), Yaw(RoadYaw(4f) + 160f));
        truck.AddComponent<MeshCollider>().Mesh = GameAssets.Truck.Parts[0].Mesh;
        for (int i = -2; i <= 2; i++)
        {
            var at = Road(1.8f, i * 4f, -0.1f);
            var fence = GameAssets.FenceSegment.Spawn(_scene, "Fence", at, Yaw(RoadYaw(1.8f) + (i % 2) * 4f));
            var box = fence.AddComponent<BoxCollider>();
            box.Size = new Vector3(4f, 3f, 0.4f);
            box.Center = new Vector3(0, 1.3f, 0);
        }
        Lantern(Road(5f, -4.6f), new Color(1f, 0.72f, 0.42f), 1.4f, 9f);
    }

    /// <summary>The creeper's clearing: a ring of dead trees, stones in the grass and a bank of fog.</summary>
    public void CreeperClearing()
    {
        var (at, r) = TrailTerrain.Clearings[1];
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6f + 0.5f;
            var p = at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (r - 1.5f);
            if (MathF.Abs(p.X - TrailTerrain.RoadX(p.Y)) < TrailTerrain.RoadHalfWidth + 1f) continue;
            var tree = GameAssets.DeadTrees[i % GameAssets.DeadTrees.Length].Spawn(_scene, "DeadTree", On(p.X, p.Y, -0.25f), Yaw(i * 67f));
            Trunk(tree, 0.3f);
        }
        Boulder(at + new Vector2(-8f, -3f), 2, 1.3f, 30f);
        Boulder(at + new Vector2(9f, 5f), 1, 0.9f, 100f);
        FlowScenery.FogBanks(_scene, Road(at.Y - 6f, 0f, 0f), 3, 34f, 4f, 7f, 0.14f);
    }

    /// <summary>The watcher's stone ring beside the road.</summary>
    public void StoneRing()
    {
        var (at, _) = TrailTerrain.Clearings[2];
        for (int i = 0; i < 7; i++)
        {
            float a = i * MathF.Tau / 7f;
            Boulder(at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 5f, i % 2, 0.75f, i * 50f);
        }
    }

    /// <summary>The concrete tunnel through the embankment, with a dying lamp inside.</summary>
    public void Tunnel()
    {
        var tunnel = GameAssets.Tunnel.Spawn(_scene, "Tunnel", Road(TrailTerrain.TunnelZ, 0f, -0.3f), Yaw(RoadYaw(TrailTerrain.TunnelZ)));
        tunnel.AddComponent<MeshCollider>().Mesh = GameAssets.Tunnel.Parts[0].Mesh;
        var lamp = FlowScenery.Lamp(_scene, "TunnelLamp", Road(TrailTerrain.TunnelZ + 2f, 1.6f, 3.6f), new Color(0.65f, 0.8f, 0.75f), 0.9f, 9f);
        lamp.GameObject.AddComponent<LightFlicker>().low = 0.05f;
    }

    /// <summary>The Umbrel's clearing: dead trees on its edge, a broken wall, fog drifting over it.</summary>
    public void UmbrelClearing()
    {
        var (at, r) = TrailTerrain.Clearings[3];
        for (int i = 0; i < 9; i++)
        {
            float a = i * MathF.Tau / 9f + 0.2f;
            var p = at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (r + 1f + (i % 3));
            if (MathF.Abs(p.X - TrailTerrain.RoadX(p.Y)) < TrailTerrain.RoadHalfWidth + 1f) continue;
            var tree = GameAssets.DeadTrees[i % GameAssets.DeadTrees.Length].Spawn(_scene, "DeadTree", On(p.X, p.Y, -0.25f), Yaw(i * 41f));
            Trunk(tree, 0.3f);
        }
        var wall = GameAssets.RuinedWall.Spawn(_scene, "RuinedWall", On(at.X - 12f, at.Y + 4f, -0.15f), Yaw(70f));
        wall.AddComponent<MeshCollider>().Mesh = GameAssets.RuinedWall.Parts[0].Mesh;
        FlowScenery.FogBanks(_scene, Road(at.Y - 10f), 4, 44f, 4.5f, 8f, 0.13f);
    }

    /// <summary>The road's end: an old shed and a lantern whose light shows the way from far off.</summary>
    public void RoadsEnd()
    {
        var shed = GameAssets.Shed.Spawn(_scene, "Shed", Road(270f, 5f, -0.05f), Yaw(RoadYaw(270f) + 200f));
        foreach (var part in GameAssets.Shed.Parts)
            shed.Transform.Find(part.Name)!.GameObject.AddComponent<MeshCollider>().Mesh = part.Mesh;
        for (int i = -3; i <= 3; i++)
        {
            if (i == 0) continue;
            var fence = GameAssets.FenceSegment.Spawn(_scene, "Fence", Road(274f, i * 4f, -0.1f), Yaw(RoadYaw(274f) + i * 3f));
            var box = fence.AddComponent<BoxCollider>();
            box.Size = new Vector3(4f, 3f, 0.4f);
            box.Center = new Vector3(0, 1.3f, 0);
        }
        Lantern(Road(264f, 2.6f), new Color(1f, 0.7f, 0.4f), 2.2f, 14f);
        // A wider glow over the shed, so the end shows from far down the road.
        FlowScenery.Lamp(_scene, "EndGlow", Road(268f, 2f, 4f), new Color(1f, 0.66f, 0.38f), 1.4f, 26f)
            .GameObject.AddComponent<LightFlicker>().low = 0.7f;
    }

    /// <summary>A lit lantern on a post, its light just under the glass; returns the post.</summary>
    public GameObject Lantern(Vector3 foot, Color color, float intensity, float range, string name = "Lantern")
    {
        var post = EnemyAssets.Lantern.Spawn(_scene, name, foot - new Vector3(0, 0.15f, 0), Quaternion.Identity, isStatic: false);
        var light = FlowScenery.Lamp(_scene, "Light", foot + new Vector3(0.31f, 1.05f, 0), color, intensity, range, post.Transform);
        light.GameObject.AddComponent<LightFlicker>().low = 0.55f;
        return post;
    }
}
