using System.Numerics;
using Umbrel.Engine.Hosting;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Physics;
using Umbrel.Engine.Scenes;

namespace Umbrel.Bench.Physics;

/// <summary>Headless worlds filled with colliders the way the forest level fills them.</summary>
internal static class PhysicsBenchScene
{
    /// <summary>Trees per square unit in the forest level: 2,000 on 512 × 512.</summary>
    public const float ForestDensity = 2000f / (512f * 512f);

    public static HeadlessHost EmptyWorld()
    {
        var host = new HeadlessHost(new BuildList().Add(0, "Bench", _ => { }));
        host.World.Log.Capture = false;
        return host;
    }

    /// <summary>A trunk: a capsule standing on the ground, with a box or sphere now and then for rocks and stumps.</summary>
    public static void AddStatic(Scene scene, Random random, int i, Vector3 foot)
    {
        var go = scene.Create("Tree", null);
        go.Transform.Position = foot;
        switch (i % 8)
        {
            case 6:
                var rock = go.AddComponent<BoxCollider>();
                rock.Size = new Vector3(1.5f, 1f, 1.2f);
                go.Transform.Rotation = Mathx.Euler(0, random.NextSingle() * 360f, 0);
                break;
            case 7:
                var boulder = go.AddComponent<SphereCollider>();
                boulder.Radius = 0.8f;
                break;
            default:
                var trunk = go.AddComponent<CapsuleCollider>();
                trunk.Radius = 0.25f + 0.2f * random.NextSingle();
                trunk.Height = 8f + 6f * random.NextSingle();
                trunk.Center = new Vector3(0, trunk.Height / 2, 0);
                break;
        }
    }

    /// <summary>A rolling height field like the forest's: 257 × 257 samples over 512 × 512 units.</summary>
    public static TerrainCollider AddTerrain(Scene scene, int samples = 257, float size = 512f)
    {
        var field = new HeightField(samples, samples, new Vector3(size, 30, size));
        for (int z = 0; z < samples; z++)
            for (int x = 0; x < samples; x++)
            {
                float fx = x * field.CellX, fz = z * field.CellZ;
                field[x, z] = Height(fx, fz);
            }
        var go = scene.Create("Terrain", null);
        var c = go.AddComponent<TerrainCollider>();
        c.HeightField = field;
        return c;
    }

    public static float Height(float x, float z) => 4f + 3f * MathF.Sin(x * 0.031f) * MathF.Cos(z * 0.027f) + 1.5f * MathF.Sin((x + z) * 0.07f);
}
