using System.Numerics;
using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Physics;
using Umbrel.Engine.Rendering;
using Umbrel.Engine.Scenes;
using Umbrel.Game.Assets;

namespace Umbrel.Game.Scenes.Forest;

/// <summary>Places the forest's landmarks, pages, fences, trees and rocks, always the same way.</summary>
internal sealed class ForestLayout
{
    private readonly Scene _scene;
    private readonly Random _rng = new(5150);
    /// <summary>Places trees and rocks keep away from (centre, radius).</summary>
    private readonly List<(Vector2 At, float Radius)> _keepClear = new();

    public ForestLayout(Scene scene) { _scene = scene; }

    public readonly record struct FencePair(GameObject One, GameObject Two);

    private static Vector3 On(float x, float z, float lift = 0f) => ForestLevel.OnGround(x, z, lift);

    private static Quaternion Yaw(float degrees) => Mathx.Euler(0, degrees, 0);

    // ---- landmarks ----

    public static readonly Vector2 TunnelAt = new(118f, 150f);
    public static readonly Vector2 TruckAt = new(384f, 118f);
    public static readonly Vector2 TankAt = new(404f, 300f);
    public static readonly Vector2 WallAt = new(150f, 318f);
    public static readonly Vector2 ShedAt = new(306f, 226f);
    /// <summary>The shed's turn: its doorway looks south-south-west, back towards the start.</summary>
    public const float ShedYaw = 200f;
    public static readonly Vector2 BouldersAt = new(58f, 246f);
    public static readonly Vector2 DeadGroveAt = new(236f, 372f);
    public static readonly Vector2 StonesAt = new(468f, 196f);

    public void Landmarks()
    {
        // The tunnel sinks a little so its floor line meets the hill on both ends.
        var tunnel = GameAssets.Tunnel.Spawn(_scene, "Tunnel", On(TunnelAt.X, TunnelAt.Y, -0.35f), Yaw(8f));
        tunnel.AddComponent<MeshCollider>().Mesh = GameAssets.Tunnel.Parts[0].Mesh;
        Clear(TunnelAt, 14f);

        var truck = GameAssets.Truck.Spawn(_scene, "Truck", On(TruckAt.X, TruckAt.Y), Yaw(35f));
        truck.AddComponent<MeshCollider>().Mesh = GameAssets.Truck.Parts[0].Mesh;
        Clear(TruckAt, 10f);

        var tank = GameAssets.WaterTank.Spawn(_scene, "WaterTank", On(TankAt.X, TankAt.Y), Yaw(12f));
        tank.AddComponent<MeshCollider>().Mesh = GameAssets.WaterTank.Parts[0].Mesh;
        NoticeBoard(TankAt + new Vector2(-3.2f, -3.2f), 45f);
        Clear(TankAt, 10f);

        var wall = GameAssets.RuinedWall.Spawn(_scene, "RuinedWall", On(WallAt.X, WallAt.Y, -0.1f), Yaw(20f));
        wall.AddComponent<MeshCollider>().Mesh = GameAssets.RuinedWall.Parts[0].Mesh;
        Clear(WallAt, 10f);

        var shed = GameAssets.Shed.Spawn(_scene, "Shed", On(ShedAt.X, ShedAt.Y), Yaw(ShedYaw));
        foreach (var part in GameAssets.Shed.Parts)
        {
            var child = shed.Transform.Find(part.Name)!.GameObject;
            child.AddComponent<MeshCollider>().Mesh = part.Mesh;
        }
        Clear(ShedAt, 9f);

        Boulder(BouldersAt, 3, 2.2f, 0f);
        Boulder(BouldersAt + new Vector2(4.5f, 2f), 2, 1.4f, 70f);
        Boulder(BouldersAt + new Vector2(-3f, 4f), 1, 1.2f, 140f);
        Clear(BouldersAt, 10f);

        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.PI * 2 / 5f + 0.4f;
            var dead = GameAssets.DeadTrees[i % GameAssets.DeadTrees.Length];
            var at = DeadGroveAt + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (i == 0 ? 0f : 6.5f);
            var tree = dead.Spawn(_scene, "DeadTree", On(at.X, at.Y, -0.2f), Yaw(i * 71f));
            PropColliders.Trunk(tree, 0.32f, 9f);
        }
        Clear(DeadGroveAt, 11f);

        for (int i = 0; i < 7; i++)
        {
            float a = i * MathF.PI * 2 / 7f;
            var at = StonesAt + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 7f;
            Boulder(at, i % 2, 0.9f, i * 50f);
        }
        var centrePine = GameAssets.Pines[2].Spawn(_scene, "Pine", On(StonesAt.X, StonesAt.Y, -0.2f), Yaw(0f));
        PropColliders.Trunk(centrePine, 0.45f, 10f);
        Clear(StonesAt, 10f);

        Clear(ForestLevel.Start, 9f);
        Clear(ForestLevel.HouseSite, ForestLevel.HouseClearing);
    }

    /// <summary>A plank board on two posts at the tank's foot: the legs are too thin to pin a page to.</summary>
    private void NoticeBoard(Vector2 at, float yaw)
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0, 1.45f, 0), new Vector3(1.3f, 0.9f, 0.06f), 1f);
        b.Box(new Vector3(-0.55f, 0.7f, 0.06f), new Vector3(0.1f, 1.9f, 0.1f), 1f);
        b.Box(new Vector3(0.55f, 0.7f, 0.06f), new Vector3(0.1f, 1.9f, 0.1f), 1f);
        var board = _scene.Create("Board");
        board.Transform.Position = On(at.X, at.Y, -0.2f);
        board.Transform.Rotation = Yaw(yaw);
        var r = board.AddComponent<MeshRenderer>();
        r.Mesh = _board ??= b.Build("notice_board");
        r.Material = GameAssets.PlanksMaterial;
        r.Static = true;
        var c = board.AddComponent<BoxCollider>();
        c.Center = new Vector3(0, 1.1f, 0.03f);
        c.Size = new Vector3(1.3f, 2.2f, 0.12f);
    }

    private static Mesh? _board;

    private void Boulder(Vector2 at, int variant, float scale, float yaw)
        => PropColliders.Boulder(_scene, On(at.X, at.Y, -0.2f), Yaw(yaw), variant, scale);

    private void Clear(Vector2 at, float radius) => _keepClear.Add((at, radius));

    // ---- pages ----

    /// <summary>
    /// Pins the eight pages, one per landmark, at about chest height on the surface a ray from
    /// <c>from</c> towards <c>towards</c> meets.
    /// </summary>
    public List<GameObject> Pages()
    {
        var spots = new (Vector3 From, Vector3 Towards)[]
        {
            // inside the tunnel, on its west wall
            (On(TunnelAt.X, TunnelAt.Y, 1.4f), On(TunnelAt.X - 4f, TunnelAt.Y + 0.6f, 1.4f)),
            // on the truck's side
            (On(TruckAt.X + 6f, TruckAt.Y - 4f, 1.5f), On(TruckAt.X, TruckAt.Y, 1.5f)),
            // on the notice board at the water tank's foot
            (On(TankAt.X - 7f, TankAt.Y - 7f, 1.25f), On(TankAt.X - 3.2f, TankAt.Y - 3.2f, 1.25f)),
            // on the ruined wall's face
            (On(WallAt.X - 1f, WallAt.Y - 5f, 1.2f), On(WallAt.X - 1f, WallAt.Y, 1.2f)),
            // on the shed, by its door
            (On(ShedAt.X + 1.2f, ShedAt.Y - 7f, 1.5f), On(ShedAt.X + 0.8f, ShedAt.Y, 1.5f)),
            // on the big boulder
            (On(BouldersAt.X - 6f, BouldersAt.Y - 3f, 1.2f), On(BouldersAt.X, BouldersAt.Y, 1.2f)),
            // on the middle dead tree of the grove
            (On(DeadGroveAt.X, DeadGroveAt.Y - 5f, 1.5f), On(DeadGroveAt.X, DeadGroveAt.Y, 1.5f)),
            // on the pine in the stone ring
            (On(StonesAt.X - 5f, StonesAt.Y, 1.5f), On(StonesAt.X, StonesAt.Y, 1.5f)),
        };
        var pages = new List<GameObject>();
        var physics = _scene.World.Physics;
        for (int i = 0; i < spots.Length; i++)
        {
            var (from, towards) = spots[i];
            var dir = Vector3.Normalize(towards - from);
            Vector3 point, normal;
            if (physics.Raycast(from, dir, out var hit, 20f))
            {
                point = hit.Point;
                // Where the bark or stone is drawn in front of its collider, the page goes on what is seen.
                if (SurfaceRay.Cast(hit.GameObject, from, dir, hit.Distance, out float seen)) point = from + dir * seen;
                normal = Mathx.SafeNormalize(hit.Normal with { Y = 0 });
                if (normal == Vector3.Zero) normal = -dir;
            }
            else
            {
                point = towards;
                normal = -dir;
            }
            var model = GameAssets.Pages[i];
            var at = point + normal * 0.03f;
            // A page faces +z; a small tilt makes each look pinned by hand.
            var rotation = Mathx.LookRotation(normal, Vector3.UnitY) * Mathx.Euler(0, 0, (i % 3 - 1) * 7f);
            // Taken pages vanish: kept out of the static batches, which a change would rebuild whole (a long stall).
            var page = model.Spawn(_scene, "Paper", at, rotation, isStatic: false);
            PageVolumes.Add(page);
            pages.Add(page);
        }
        return pages;
    }

    // ---- fences ----

    public FencePair Fences()
    {
        var one = Fence("fence_one", new Vector2(10f, ForestLevel.FenceZ), new Vector2(256f, ForestLevel.FenceZ));
        var two = Fence("fence_two", new Vector2(256f, ForestLevel.FenceZ), new Vector2(502f, ForestLevel.FenceZ));
        for (float x = 10f; x <= 502f; x += 20f) Clear(new Vector2(x, ForestLevel.FenceZ), 4f);
        return new FencePair(one, two);
    }

    private GameObject Fence(string name, Vector2 from, Vector2 to)
    {
        var model = GameAssets.FenceAlongGround(from, to, name);
        // The fences go at the win: not static, for the same reason as the pages.
        var fence = model.Spawn(_scene, name, Vector3.Zero, Quaternion.Identity, isStatic: false);
        // A wall of boxes, 16 m each, following the ground.
        float length = Vector2.Distance(from, to);
        int pieces = (int)MathF.Ceiling(length / 16f);
        for (int i = 0; i < pieces; i++)
        {
            var a = Vector2.Lerp(from, to, i / (float)pieces);
            var b = Vector2.Lerp(from, to, (i + 1) / (float)pieces);
            var mid = (a + b) * 0.5f;
            float lo = MathF.Min(ForestLevel.Ground(a.X, a.Y), MathF.Min(ForestLevel.Ground(b.X, b.Y), ForestLevel.Ground(mid.X, mid.Y)));
            float hi = MathF.Max(ForestLevel.Ground(a.X, a.Y), MathF.Max(ForestLevel.Ground(b.X, b.Y), ForestLevel.Ground(mid.X, mid.Y)));
            var piece = _scene.Create("fence_post", fence.Transform);
            piece.Transform.Position = new Vector3(mid.X, (lo + hi) * 0.5f + 1.2f, mid.Y);
            piece.AddComponent<BoxCollider>().Size = new Vector3(Vector2.Distance(a, b), hi - lo + 2.6f, 0.4f);
        }
        return fence;
    }

    // ---- trees and rocks ----

    public void Trees()
    {
        const float cell = 13f;
        for (float z = 14f; z < 500f; z += cell)
            for (float x = 14f; x < 500f; x += cell)
            {
                if (_rng.NextDouble() > 0.62) continue;
                var at = new Vector2(x + (float)_rng.NextDouble() * cell * 0.8f, z + (float)_rng.NextDouble() * cell * 0.8f);
                if (at.X > 500f || at.Y > 500f || Blocked(at)) continue;
                bool dead = _rng.NextDouble() < 0.14;
                var models = dead ? GameAssets.DeadTrees : GameAssets.Pines;
                var model = models[_rng.Next(models.Length)];
                var tree = model.Spawn(_scene, dead ? "DeadTree" : "Pine", On(at.X, at.Y, -0.25f), Yaw((float)_rng.NextDouble() * 360f));
                PropColliders.Trunk(tree, dead ? 0.3f : 0.45f, 10f);
            }
    }

    public void Rocks()
    {
        for (int n = 0; n < 70; n++)
        {
            var at = new Vector2(16f + (float)_rng.NextDouble() * 480f, 16f + (float)_rng.NextDouble() * 480f);
            if (Blocked(at)) continue;
            Boulder(at, _rng.Next(4), 0.5f + (float)_rng.NextDouble() * 0.8f, (float)_rng.NextDouble() * 360f);
        }
    }

    private bool Blocked(Vector2 at)
    {
        foreach (var (c, r) in _keepClear)
            if (Vector2.DistanceSquared(c, at) < r * r) return true;
        // The path from the fences up to the house stays open.
        if (MathF.Abs(at.X - ForestLevel.HouseSite.X) < 5f && at.Y > ForestLevel.FenceZ - 6f && at.Y < ForestLevel.HouseSite.Y) return true;
        return false;
    }
}
