using System.Numerics;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Rendering;

namespace Umbrel.RaylibHost;

/// <summary>
/// Runs the static batches' merging once, on a background thread while the menu is up, over a few made-up meshes,
/// uploading nothing. The merge leans on the framework's collections over the game's own value types (the far
/// versions' vertex clusters, colours, parts), which have no precompiled code: the first level load compiled them
/// and ran them unoptimised, which made its merging some five times slower than a later load's. Run a few times,
/// a little apart, so the runtime sees them called often and compiles them optimised before the load.
/// </summary>
internal static class BatchRehearsal
{
    private static int _started;

    /// <summary>Whether the menu rehearses at all (the benchmark compares with and without).</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Starts the rehearsal, once per process.</summary>
    public static void Start()
    {
        if (!Enabled || Interlocked.Exchange(ref _started, 1) != 0) return;
        Task.Run(async () =>
        {
            var members = Members();
            for (int i = 0; i < Rounds; i++)
            {
                StaticBatcher.Rehearse(members);
                await Task.Delay(RoundGapMs).ConfigureAwait(false);
            }
        });
    }

    /// <summary>Rounds and the time between them: the runtime counts calls only once compiling has gone quiet a moment.</summary>
    private const int Rounds = 4;
    private const int RoundGapMs = 250;

    /// <summary>A few copies of a bumpy patch with a lighter version, placed and turned like a grove's trees.</summary>
    private static (Mesh Mesh, Matrix4x4 World)[] Members()
    {
        var lighter = Patch(6);
        var full = Patch(24);
        full.Lod = lighter;
        var members = new (Mesh, Matrix4x4)[12];
        for (int i = 0; i < members.Length; i++)
            members[i] = (full, Matrix4x4.CreateRotationY(i * 0.7f) * Matrix4x4.CreateTranslation(i * 3.1f, 0.2f * i, (i % 4) * 2.7f));
        return members;
    }

    private static Mesh Patch(int cells)
    {
        int n = cells + 1;
        var vertices = new Vector3[n * n];
        var uv = new Vector2[n * n];
        var colors = new Color[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                int k = z * n + x;
                vertices[k] = new Vector3(x * 4f / cells, MathF.Sin(x * 0.9f) * MathF.Cos(z * 0.7f), z * 4f / cells);
                uv[k] = new Vector2(x / (float)cells, z / (float)cells);
                colors[k] = new Color(0.5f + 0.02f * (x % 8), 0.6f, 0.4f, 1f);
            }
        var triangles = new int[cells * cells * 6];
        int t = 0;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int a = z * n + x, b = a + n;
                triangles[t++] = a; triangles[t++] = b; triangles[t++] = b + 1;
                triangles[t++] = a; triangles[t++] = b + 1; triangles[t++] = a + 1;
            }
        return new Mesh("rehearsal") { Vertices = vertices, UV = uv, Colors = colors, Triangles = triangles };
    }
}
