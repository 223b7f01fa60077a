using System.Numerics;
using BenchmarkDotNet.Attributes;
using Umbrel.Engine.Hosting;
using Umbrel.Engine.Physics;

namespace Umbrel.Bench.Physics;

/// <summary>
/// Ray and sphere casts against static colliders at the forest's density; the field grows with the
/// count so each cast meets as much as in the level, and only the size of the tree changes.
/// Each invocation runs <see cref="Queries"/> casts of 30 units in fixed random directions: from
/// anywhere in the field (Raycast, SphereCast), or from around one spot (the ...NearPlayer pair),
/// which is how the game casts: the pick-up, the feelers and the sight line all start near the player.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[WarmupCount(3)]
[IterationCount(15)]
public class CastBenchmarks
{
    private const int Queries = 512;
    private HeadlessHost _host = null!;
    private PhysicsWorld _physics = null!;
    private readonly Vector3[] _origins = new Vector3[Queries];
    private readonly Vector3[] _directions = new Vector3[Queries];
    private readonly Vector3[] _near = new Vector3[Queries];

    [Params(1_000, 10_000, 100_000)]
    public int Colliders { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = PhysicsBenchScene.EmptyWorld();
        var scene = _host.World.CurrentScene;
        var random = new Random(7);
        float side = MathF.Sqrt(Colliders / PhysicsBenchScene.ForestDensity);
        for (int i = 0; i < Colliders; i++)
            PhysicsBenchScene.AddStatic(scene, random, i, new Vector3(random.NextSingle() * side, 0, random.NextSingle() * side));
        for (int i = 0; i < Queries; i++)
        {
            _origins[i] = new Vector3(random.NextSingle() * side, 1.6f, random.NextSingle() * side);
            float a = random.NextSingle() * MathF.Tau;
            _directions[i] = Vector3.Normalize(new Vector3(MathF.Sin(a), (random.NextSingle() - 0.5f) * 0.2f, MathF.Cos(a)));
            _near[i] = new Vector3(side / 2 + (random.NextSingle() - 0.5f) * 80f, 1.6f, side / 2 + (random.NextSingle() - 0.5f) * 80f);
        }
        _physics = _host.World.Physics;
        _host.Step(1, 0.02f);
        if (_physics.ColliderCount != Colliders) throw new InvalidOperationException($"{_physics.ColliderCount} colliders in the world");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(OperationsPerInvoke = Queries)]
    public int Raycast()
    {
        int hits = 0;
        for (int i = 0; i < Queries; i++)
            if (_physics.Raycast(_origins[i], _directions[i], out _, 30f)) hits++;
        return hits;
    }

    [Benchmark(OperationsPerInvoke = Queries)]
    public int SphereCast()
    {
        int hits = 0;
        for (int i = 0; i < Queries; i++)
            if (_physics.SphereCast(_origins[i], 1f, _directions[i], out _, 30f)) hits++;
        return hits;
    }

    [Benchmark(OperationsPerInvoke = Queries)]
    public int RaycastNearPlayer()
    {
        int hits = 0;
        for (int i = 0; i < Queries; i++)
            if (_physics.Raycast(_near[i], _directions[i], out _, 30f)) hits++;
        return hits;
    }

    [Benchmark(OperationsPerInvoke = Queries)]
    public int SphereCastNearPlayer()
    {
        int hits = 0;
        for (int i = 0; i < Queries; i++)
            if (_physics.SphereCast(_near[i], 1f, _directions[i], out _, 30f)) hits++;
        return hits;
    }
}
