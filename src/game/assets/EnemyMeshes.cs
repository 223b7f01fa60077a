using System.Numerics;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Rendering;

namespace Umbrel.Game.Assets;

/// <summary>
/// The figures of the enemy trail, coloured by vertex colours, feet at the origin, facing +z.
/// Glowing eyes come as meshes of their own, to be drawn with a material that ignores the dark.
/// </summary>
public static class EnemyMeshes
{
    public const float CreeperHeight = 2.2f;

    /// <summary>
    /// The creeper: a starved, hunched grey thing a head taller than a man, its neck thrust forward,
    /// black holes for eyes, a hanging jaw and arms that reach below its knees.
    /// </summary>
    public static Mesh Creeper(int seed)
    {
        var b = new MeshBuilder();
        // Grey, a little green, like something kept out of the sun; the flashlight still bleaches it.
        var skin = new Color(0.5f, 0.5f, 0.45f); var bone = new Color(0.34f, 0.33f, 0.3f);
        var hole = new Color(0.01f, 0.008f, 0.008f);
        var rng = new Rng(seed);
        float Jitter() => rng.Range(-0.015f, 0.015f);

        foreach (float side in new[] { -1f, 1f })
        {
            // Knees bent forward as if about to spring; shins like sticks.
            b.Tint = skin;
            b.Tube(new[] { new Vector3(side * 0.12f, 1.02f, -0.06f), new Vector3(side * 0.15f, 0.56f, 0.14f + Jitter()),
                new Vector3(side * 0.12f, 0.07f, -0.04f) }, new[] { 0.075f, 0.05f, 0.035f }, 7, capStart: true);
            b.Tint = bone;
            b.Box(new Vector3(side * 0.12f, 0.035f, 0.06f), new Vector3(0.08f, 0.07f, 0.26f));
        }
        // The spine bends the chest forward over the hips.
        b.Tint = skin;
        b.Transform = Matrix4x4.CreateScale(1.15f, 1f, 0.8f);
        b.Tube(new[] { new Vector3(0, 0.98f, -0.06f), new Vector3(0, 1.3f, -0.05f), new Vector3(0, 1.6f, 0.04f),
            new Vector3(0, 1.82f, 0.2f), new Vector3(0, 1.9f, 0.32f) }, new[] { 0.12f, 0.1f, 0.15f, 0.15f, 0.09f }, 10,
            capStart: true, capEnd: true, radiusJitter: (r, s) => r == 2 || r == 3 ? 0.92f + (s % 2) * 0.12f : 1f);
        b.Transform = Matrix4x4.Identity;
        // Ribs showing through: thin darker hoops around the chest.
        b.Tint = bone;
        for (int i = 0; i < 4; i++)
        {
            float y = 1.5f + i * 0.075f, z = 0.01f + i * 0.04f;
            b.Tube(new[] { new Vector3(-0.16f, y, z - 0.02f), new Vector3(0, y - 0.03f, z + 0.13f), new Vector3(0.16f, y, z - 0.02f) },
                new[] { 0.012f, 0.014f, 0.012f }, 4);
        }
        b.Tint = skin;
        b.Tube(new[] { new Vector3(0, 1.86f, 0.3f), new Vector3(0, 1.95f, 0.46f), new Vector3(0, 1.99f, 0.55f) },
            new[] { 0.055f, 0.045f, 0.05f }, 7);
        // A long narrow skull, pushed out in front of the body.
        var (sv, st) = PropMeshes.Icosphere(2);
        var head = new Vector3(0, 2.03f, 0.62f);
        b.Transform = Matrix4x4.CreateScale(0.1f, 0.14f, 0.13f) * Matrix4x4.CreateTranslation(head);
        int first = b.VertexCount;
        foreach (var v in sv)
        {
            // The eye sockets and the open mouth are dark patches on the front of the skull.
            bool eye = v.Z > 0.55f && v.Y > 0.05f && v.Y < 0.5f && MathF.Abs(v.X) > 0.16f && MathF.Abs(v.X) < 0.62f;
            bool mouth = v.Z > 0.5f && v.Y < -0.3f && MathF.Abs(v.X) < 0.35f;
            b.Vertex(v, v, new Vector2(0.5f + v.X * 0.5f, 0.5f - v.Y * 0.5f), eye || mouth ? hole : skin);
        }
        for (int i = 0; i < st.Length; i += 3) b.Triangle(first + st[i], first + st[i + 1], first + st[i + 2]);
        b.Transform = Matrix4x4.Identity;
        // The hanging jaw.
        b.Tint = bone;
        b.Box(head + new Vector3(0, -0.17f, 0.04f), new Vector3(0.1f, 0.05f, 0.1f));

        foreach (float side in new[] { -1f, 1f })
        {
            var shoulder = new Vector3(side * 0.2f, 1.84f, 0.22f);
            var elbow = new Vector3(side * 0.31f, 1.32f, 0.3f + Jitter());
            var wrist = new Vector3(side * 0.3f, 0.78f, 0.36f);
            b.Tint = skin;
            b.Tube(new[] { shoulder, elbow, wrist }, new[] { 0.05f, 0.038f, 0.03f }, 6, capStart: true, capEnd: true);
            // Three long fingers, curled like hooks.
            b.Tint = bone;
            for (int f = 0; f < 3; f++)
            {
                float spread = (f - 1f) * 0.03f;
                var f0 = wrist + new Vector3(side * 0.005f, -0.03f, spread);
                var f1 = f0 + new Vector3(side * 0.015f, -0.2f, spread * 0.5f + 0.03f);
                var f2 = f1 + new Vector3(0, -0.14f, 0.07f);
                b.Tube(new[] { f0, f1, f2 }, new[] { 0.013f, 0.01f, 0.005f }, 4, capEnd: true);
            }
        }
        return b.Build("creeper", withColors: true);
    }

    /// <summary>
    /// The watcher: a tall figure in a ragged hooded robe, no face in the hood's shadow, long
    /// sleeves with bone-white fingers. Its eyes are <see cref="WatcherEyes"/>.
    /// </summary>
    public static Mesh Watcher(int seed)
    {
        var b = new MeshBuilder();
        var cloth = new Color(0.07f, 0.062f, 0.055f); var hem = new Color(0.045f, 0.04f, 0.035f);
        var dark = new Color(0.004f, 0.004f, 0.004f); var fingers = new Color(0.78f, 0.76f, 0.7f);
        float Fold(int r, int s) => 0.9f + Noise.Hash01(r, s, seed) * 0.22f + (s % 3 == 0 ? 0.06f : 0f);

        b.Tint = hem;
        b.Tube(new[] { new Vector3(0, 0f, 0), new Vector3(0, 0.5f, 0), new Vector3(0, 1.2f, 0.01f), new Vector3(0, 1.72f, 0.02f), new Vector3(0, 1.92f, 0.02f) },
            new[] { 0.5f, 0.42f, 0.32f, 0.27f, 0.16f }, 14, capEnd: true, radiusJitter: Fold);
        b.Tint = cloth;
        // The hood: wide at the shoulders, coming to a point that droops forward.
        b.Tube(new[] { new Vector3(0, 1.8f, -0.02f), new Vector3(0, 2.05f, 0f), new Vector3(0, 2.28f, -0.03f), new Vector3(0, 2.45f, -0.12f) },
            new[] { 0.24f, 0.2f, 0.15f, 0.02f }, 12, capStart: true, capEnd: true, radiusJitter: Fold);
        // The opening of the hood: nothing but dark inside.
        var (sv, st) = PropMeshes.Icosphere(1);
        b.Transform = Matrix4x4.CreateScale(0.13f, 0.17f, 0.07f) * Matrix4x4.CreateTranslation(0, 2.05f, 0.15f);
        int first = b.VertexCount;
        foreach (var v in sv) b.Vertex(v, v, Vector2.Zero, dark);
        for (int i = 0; i < st.Length; i += 3) b.Triangle(first + st[i], first + st[i + 1], first + st[i + 2]);
        b.Transform = Matrix4x4.Identity;

        foreach (float side in new[] { -1f, 1f })
        {
            b.Tint = cloth;
            var shoulder = new Vector3(side * 0.27f, 1.72f, 0f);
            var cuff = new Vector3(side * 0.33f, 1.05f, 0.16f);
            b.Tube(new[] { shoulder, new Vector3(side * 0.33f, 1.4f, 0.05f), cuff }, new[] { 0.1f, 0.11f, 0.14f }, 8, capStart: true, radiusJitter: Fold);
            b.Tint = fingers;
            for (int f = 0; f < 4; f++)
            {
                var f0 = cuff + new Vector3(side * (0.01f * f - 0.015f), -0.04f, (f - 1.5f) * 0.025f);
                b.Tube(new[] { f0, f0 + new Vector3(0, -0.17f, 0.03f), f0 + new Vector3(0, -0.28f, 0.08f) },
                    new[] { 0.012f, 0.01f, 0.006f }, 4, capEnd: true);
            }
        }
        return b.Build("watcher", withColors: true);
    }

    /// <summary>Two small embers deep in the watcher's hood.</summary>
    public static Mesh WatcherEyes() => Eyes("watcher_eyes", new Vector3(0, 2.08f, 0.2f), 0.045f, 0.021f);

    /// <summary>
    /// The walker: a man-shaped hole in the night, black from hat to heel, a little too tall and too thin.
    /// Its eyes are <see cref="WalkerEyes"/>.
    /// </summary>
    public static Mesh Walker(int seed)
    {
        var b = new MeshBuilder();
        // Not quite black: the flashlight finds the cloth up close.
        var black = new Color(0.04f, 0.038f, 0.042f);
        b.Tint = black;
        var rng = new Rng(seed);
        foreach (float side in new[] { -1f, 1f })
        {
            b.Tube(new[] { new Vector3(side * 0.11f, 1.08f, 0), new Vector3(side * 0.11f, 0.55f, 0.02f), new Vector3(side * 0.1f, 0.04f, 0) },
                new[] { 0.08f, 0.06f, 0.05f }, 7, capStart: true, capEnd: true);
            b.Tube(new[] { new Vector3(side * 0.23f, 1.66f, 0), new Vector3(side * 0.28f, 1.22f, 0.04f), new Vector3(side * 0.27f, 0.78f, 0.08f + rng.Range(0f, 0.04f)) },
                new[] { 0.055f, 0.045f, 0.035f }, 6, capStart: true, capEnd: true);
        }
        // A long coat from shoulders to knees.
        b.Tube(new[] { new Vector3(0, 0.55f, 0), new Vector3(0, 1.05f, 0), new Vector3(0, 1.5f, 0), new Vector3(0, 1.72f, 0) },
            new[] { 0.3f, 0.22f, 0.2f, 0.12f }, 10, capEnd: true);
        var (sv, st) = PropMeshes.Icosphere(1);
        b.Transform = Matrix4x4.CreateScale(0.11f, 0.13f, 0.12f) * Matrix4x4.CreateTranslation(0, 1.88f, 0.01f);
        int first = b.VertexCount;
        foreach (var v in sv) b.Vertex(v, v, Vector2.Zero);
        for (int i = 0; i < st.Length; i += 3) b.Triangle(first + st[i], first + st[i + 1], first + st[i + 2]);
        b.Transform = Matrix4x4.Identity;
        // A wide-brimmed hat.
        b.Tube(new[] { new Vector3(0, 1.97f, 0), new Vector3(0, 1.985f, 0) }, new[] { 0.28f, 0.28f }, 14, capStart: true, capEnd: true);
        b.Tube(new[] { new Vector3(0, 1.98f, 0), new Vector3(0, 2.14f, 0) }, new[] { 0.12f, 0.11f }, 10, capEnd: true);
        return b.Build("walker", withColors: true);
    }

    /// <summary>Two pin-points of white under the walker's hat brim.</summary>
    public static Mesh WalkerEyes() => Eyes("walker_eyes", new Vector3(0, 1.9f, 0.115f), 0.042f, 0.017f);

    private static Mesh Eyes(string name, Vector3 between, float apart, float radius)
    {
        var b = new MeshBuilder();
        var (sv, st) = PropMeshes.Icosphere(1);
        foreach (float side in new[] { -1f, 1f })
        {
            b.Transform = Matrix4x4.CreateScale(radius, radius * 0.7f, radius * 0.5f) * Matrix4x4.CreateTranslation(between + new Vector3(side * apart, 0, 0));
            int first = b.VertexCount;
            foreach (var v in sv) b.Vertex(v, v, Vector2.Zero);
            for (int i = 0; i < st.Length; i += 3) b.Triangle(first + st[i], first + st[i + 1], first + st[i + 2]);
        }
        return b.Build(name);
    }

    /// <summary>A lantern on a leaning post, 1.6 m: and its glass as a mesh of its own.</summary>
    public static (Mesh Post, Mesh Glass) LanternPost()
    {
        var post = new MeshBuilder();
        post.Transform = Matrix4x4.CreateRotationZ(0.06f);
        post.Box(new Vector3(0, 0.55f, 0), new Vector3(0.1f, 1.7f, 0.1f), 2f);
        post.Box(new Vector3(0.16f, 1.38f, 0), new Vector3(0.36f, 0.06f, 0.06f), 2f);
        post.Box(new Vector3(0.3f, 1.3f, 0), new Vector3(0.02f, 0.12f, 0.02f), 2f);
        var glass = new MeshBuilder();
        glass.Transform = Matrix4x4.CreateRotationZ(0.06f);
        glass.Box(new Vector3(0.3f, 1.15f, 0), new Vector3(0.14f, 0.2f, 0.14f), 2f);
        return (post.Build("lantern_post"), glass.Build("lantern_glass"));
    }
}
