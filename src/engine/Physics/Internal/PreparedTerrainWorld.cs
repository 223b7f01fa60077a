using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Umbrel.Engine.Physics.Internal;

/// <summary>
/// A physics library world made ahead (on a worker, while a menu is up) that holds nothing but a terrain's body
/// with every triangle of the field in the library's tree (and in the casts' own): putting the forest's 33,000 triangles in the tree one
/// by one was most of its load. A load whose physics world is still empty takes it when it places a solid terrain
/// of the same field at the origin, and from there the world goes on as the one the load would have made: the
/// same bodies and triangles, put in the same order. One is kept per field (two fields at most), made again only once
/// a load took it.
/// </summary>
internal sealed class PreparedTerrainWorld
{
    private const int Kept = 2;
    private static readonly object Gate = new();
    /// <summary>Those being made or kept, oldest first.</summary>
    private static readonly List<(HeightField Field, Task<PreparedTerrainWorld?> Made)> Slots = new();

    private PreparedTerrainWorld(JWorld world, RigidBody body, TerrainTiles tiles, List<RigidBodyShape> shapes)
    {
        World = world;
        Body = body;
        Tiles = tiles;
        Shapes = shapes;
    }

    public JWorld World { get; }
    /// <summary>The terrain's static body, at the origin, unturned.</summary>
    public RigidBody Body { get; }
    /// <summary>What the triangles were made of, to tell whether a load's terrain is the same.</summary>
    public TerrainTiles Tiles { get; }
    /// <summary>The triangles in the order the body took them, their owner not yet set.</summary>
    public List<RigidBodyShape> Shapes { get; }

    private static int _taken;
    /// <summary>Worlds taken by loads so far (tests check that one was).</summary>
    public static int Taken => Volatile.Read(ref _taken);

    /// <summary>Makes one for the field on this thread, unless one is kept or being made for it already.</summary>
    public static void Make(HeightField field)
    {
        Task<PreparedTerrainWorld?> task;
        Task<PreparedTerrainWorld?>? dropped = null;
        lock (Gate)
        {
            foreach (var (f, _) in Slots) if (ReferenceEquals(f, field)) return;
            if (Slots.Count >= Kept) { dropped = Slots[0].Made; Slots.RemoveAt(0); }
            task = new Task<PreparedTerrainWorld?>(() => Build(field));
            Slots.Add((field, task));
        }
        if (dropped != null) Release(dropped);
        task.RunSynchronously();
    }

    private static PreparedTerrainWorld? Build(HeightField field)
    {
        var tiles = new TerrainTiles(field);
        var shapes = new List<RigidBodyShape>(tiles.TotalTriangles);
        tiles.BuildAll(null, shapes);
        // As the load places a terrain: a body of its own at the origin, made static before its triangles come in.
        var world = LibraryWorld.Make(Vector3.Zero);
        var body = world.CreateRigidBody();
        body.Position = JVector.Zero;
        body.Orientation = JQuaternion.Identity;
        body.MotionType = MotionType.Static;
        ColliderPlacement.AddStaticShapes(body, shapes);
        tiles.CastTree(shapes);
        return new PreparedTerrainWorld(world, body, tiles, shapes);
    }

    /// <summary>The kept world of the field <paramref name="tiles"/> is made of, or null; waits for those still being made.</summary>
    public static PreparedTerrainWorld? Take(TerrainTiles tiles)
    {
        Task<PreparedTerrainWorld?>[] tasks;
        lock (Gate)
        {
            if (Slots.Count == 0) return null;
            tasks = new Task<PreparedTerrainWorld?>[Slots.Count];
            for (int i = 0; i < tasks.Length; i++) tasks[i] = Slots[i].Made;
        }
        foreach (var task in tasks)
        {
            var made = Result(task);
            if (made == null || !made.Tiles.SameField(tiles)) continue;
            lock (Gate)
            {
                int at = Slots.FindIndex(s => s.Made == task);
                if (at < 0) continue; // taken or dropped meanwhile
                Slots.RemoveAt(at);
            }
            Interlocked.Increment(ref _taken);
            return made;
        }
        return null;
    }

    private static PreparedTerrainWorld? Result(Task<PreparedTerrainWorld?> task)
    {
        try { return task.GetAwaiter().GetResult(); }
        catch (Exception) { return null; } // the load then makes its own, as with none prepared
    }

    private static void Release(Task<PreparedTerrainWorld?> task) => Result(task)?.World.Dispose();

    /// <summary>Drops the kept worlds (tests start clean).</summary>
    internal static void Forget()
    {
        Task<PreparedTerrainWorld?>[] tasks;
        lock (Gate)
        {
            tasks = new Task<PreparedTerrainWorld?>[Slots.Count];
            for (int i = 0; i < tasks.Length; i++) tasks[i] = Slots[i].Made;
            Slots.Clear();
        }
        foreach (var task in tasks) Release(task);
    }
}
