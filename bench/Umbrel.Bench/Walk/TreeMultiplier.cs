using System.Numerics;
using Umbrel.Engine.Core;
using Umbrel.Game.Assets;
using Umbrel.Game.Scenes.Forest;

namespace Umbrel.Bench.Walk;

/// <summary>
/// A denser forest for the scaling figures: beside each tree of the level stand copies of it (trunk collider
/// and all) a few metres off, never on the start, a page, the house's clearing or its path. Seeded, so every run
/// gets the same wood.
/// </summary>
internal static class TreeMultiplier
{
    /// <summary>Stands <paramref name="factor"/> − 1 copies beside each tree of the current scene; returns how many it added.</summary>
    public static int Multiply(World world, int factor, int seed)
    {
        if (factor <= 1) return 0;
        var trees = new List<GameObject>();
        var pages = new List<Vector3>();
        foreach (var go in world.CurrentScene.Objects)
        {
            if (go.Transform.Parent == null && go.Name is "Pine" or "DeadTree") trees.Add(go);
            if (go.Name == "Paper") pages.Add(go.Transform.Position);
        }
        var rng = new Random(seed);
        int added = 0;
        foreach (var tree in trees)
            for (int k = 1; k < factor; k++)
            {
                var p = tree.Transform.Position;
                float a = (float)(rng.NextDouble() * Math.PI * 2), d = 4f + (float)rng.NextDouble() * 3f;
                var at = new Vector2(p.X + MathF.Cos(a) * d, p.Z + MathF.Sin(a) * d);
                if (Blocked(at, pages)) continue;
                var pos = new Vector3(at.X, GameAssets.GroundHeight(at.X, at.Y) - 0.25f, at.Y);
                world.Instantiate(tree, pos, Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)(rng.NextDouble() * Math.PI * 2)));
                added++;
            }
        return added;
    }

    private static bool Blocked(Vector2 at, List<Vector3> pages)
    {
        if (at.X < 8 || at.Y < 8 || at.X > 504 || at.Y > 504) return true;
        if (Vector2.Distance(at, ForestLevel.Start) < 9f) return true;
        if (Vector2.Distance(at, ForestLevel.HouseSite) < ForestLevel.HouseClearing) return true;
        if (MathF.Abs(at.X - ForestLevel.HouseSite.X) < 5f && at.Y > ForestLevel.FenceZ - 6f) return true;
        foreach (var page in pages)
            if (Vector2.Distance(at, new Vector2(page.X, page.Z)) < 5f) return true;
        return false;
    }
}
