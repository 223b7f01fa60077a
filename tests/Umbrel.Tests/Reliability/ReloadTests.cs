using System.Runtime.CompilerServices;
using Umbrel.Engine.Audio;
using Umbrel.Engine.Core;
using Umbrel.Engine.Hosting;
using Umbrel.Engine.Physics;
using Umbrel.Engine.Platform;
using Umbrel.Engine.Rendering;
using Umbrel.Game;
using Umbrel.Game.Scenes;
using Umbrel.Tests.Flow;
using Xunit;
using Xunit.Abstractions;

namespace Umbrel.Tests.Reliability;

/// <summary>
/// Every level loaded and left 50 times: the heap after a full collection stays within 1 MB of where it was
/// after the first time, nothing of the level is left in the physics or the sound, and what a load made
/// (objects, meshes, textures, render targets, clips) is collected once it is gone.
/// </summary>
[Collection("Statics")]
public sealed class ReloadTests
{
    public const int Cycles = 50;
    private const int EmptyScene = 10;
    private readonly ITestOutputHelper _out;

    public ReloadTests(ITestOutputHelper output) { _out = output; }

    public static TheoryData<string> Levels() => new()
    {
        "MainBHouseWorking2", "Stairway", "Little Forest", "Drop Bench", "Enemies", "VR Cardboard",
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Fifty_loads_and_unloads_leave_the_heap_and_the_registries_as_they_were(string level)
    {
        var settings = SettingsStore.InMemory();
        var log = new Log { Capture = false };
        var services = new Services();
        GameServices.Configure(services, settings, log);
        services.Register<IWebOpener>(new RecordingWebOpener());
        var list = GameBuildList.Create().Add(EmptyScene, "Empty", _ => { });
        int index = list.IndexOf(level);
        using var host = new HeadlessHost(list, new WorldOptions { Settings = settings, Log = log, Services = services }, EmptyScene);
        var world = host.World;
        host.Step(3);
        int emptyBodies = LibraryBodies(world);

        // Everything the earlier loads used (held weakly, so the list keeps nothing alive): the game's generated
        // content is made once and shared by every load.
        var earlier = new ConditionalWeakTable<object, object>();
        long heapFirst = 0, heapLast = 0;
        (List<WeakReference> Objects, List<WeakReference> Resources) last = (new(), new());
        for (int c = 1; c <= Cycles; c++)
        {
            world.Scenes.LoadScene(index);
            host.Step(12);
            Assert.Equal(level, world.Scenes.ActiveSceneName);
            Assert.True(world.Physics.ColliderCount > 0, "the level holds no colliders: nothing to check");
            if (c < Cycles) Remember(earlier, world);
            else last = Tracked(world);

            world.Scenes.LoadScene(EmptyScene);
            host.Step(3);
            Assert.Equal(0, world.Physics.ColliderCount);
            Assert.Equal(emptyBodies, LibraryBodies(world));
            Assert.Empty(world.Audio.Voices);
            if (c == 1) heapFirst = HeapAfterFullCollection();
        }
        heapLast = HeapAfterFullCollection();
        _out.WriteLine($"{level}: heap after the first cycle {heapFirst / 1e6:0.000} MB, after {Cycles} {heapLast / 1e6:0.000} MB, " +
                       $"{(heapLast - heapFirst) / 1e6:+0.000;-0.000} MB");
        Assert.InRange(heapLast - heapFirst, long.MinValue, 1 << 20);

        var objectsLeft = last.Objects.Count(w => w.IsAlive);
        Assert.True(objectsLeft == 0, $"{objectsLeft} of {last.Objects.Count} objects and components of the last load are still alive");
        // A resource of the last load still alive is one an earlier load used too: shared, not left behind.
        var leftOver = last.Resources.Select(w => w.Target).Where(r => r != null && !earlier.TryGetValue(r, out _)).ToList();
        Assert.True(leftOver.Count == 0, $"the last load left {string.Join(", ", leftOver.Take(8))} alive");
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Remember(ConditionalWeakTable<object, object> earlier, World world)
    {
        foreach (var r in Resources(world)) earlier.AddOrUpdate(r, earlier);
    }

    private static int LibraryBodies(World world) => world.Physics.Library.HasWorld ? world.Physics.Library.World.RigidBodies.Count : 0;

    // Weak references only, made in a frame of their own, so nothing here keeps the level alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (List<WeakReference>, List<WeakReference>) Tracked(World world)
    {
        var objects = new List<WeakReference>();
        foreach (var go in world.CurrentScene.Objects)
        {
            objects.Add(new WeakReference(go));
            foreach (var component in go.Components) objects.Add(new WeakReference(component));
        }
        return (objects, Resources(world).Select(r => new WeakReference(r)).ToList());
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<object> Resources(World world)
    {
        var found = new List<object>();
        void Add(object? r) { if (r != null && !found.Contains(r)) found.Add(r); }
        foreach (var go in world.CurrentScene.Objects)
            foreach (var component in go.Components)
                switch (component)
                {
                    case MeshRenderer m: Add(m.Mesh); Add(m.Material.MainTexture); break;
                    case Renderer r: Add(r.Material.MainTexture); break;
                    case Camera cam: Add(cam.TargetTexture); break;
                    case AudioSource s: Add(s.Clip); break;
                    case MeshCollider mc: Add(mc.Mesh); break;
                }
        return found;
    }

    private static long HeapAfterFullCollection()
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: false);
    }
}
