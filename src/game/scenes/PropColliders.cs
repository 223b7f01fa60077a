using System.Numerics;
using Umbrel.Engine.Core;
using Umbrel.Engine.Physics;
using Umbrel.Engine.Scenes;
using Umbrel.Game.Assets;

namespace Umbrel.Game.Scenes;

/// <summary>The colliders every level gives its generated trees and rocks, so they stop the player alike.</summary>
internal static class PropColliders
{
    /// <summary>An upright capsule round a trunk, its foot at the tree's origin.</summary>
    public static void Trunk(GameObject tree, float radius, float height)
    {
        var c = tree.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        c.Center = new Vector3(0, height * 0.5f, 0);
    }

    /// <summary>One of the shared rocks, scaled, with a sphere round its bulk (a little inside its widest reach).</summary>
    public static GameObject Boulder(Scene scene, Vector3 position, Quaternion rotation, int variant, float scale)
    {
        var model = GameAssets.Rocks[variant % GameAssets.Rocks.Length];
        var rock = model.Spawn(scene, "Rock", position, rotation);
        rock.Transform.LocalScale = new Vector3(scale);
        var (min, max) = model.Bounds;
        var sphere = rock.AddComponent<SphereCollider>();
        sphere.Center = (min + max) * 0.5f;
        sphere.Radius = MathF.Max(max.X - min.X, max.Z - min.Z) * 0.42f;
        return rock;
    }
}
