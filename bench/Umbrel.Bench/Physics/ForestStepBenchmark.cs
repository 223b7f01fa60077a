using System.Numerics;
using BenchmarkDotNet.Attributes;
using Umbrel.Engine.Core;
using Umbrel.Engine.Hosting;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Physics;
using Umbrel.Game.Player;

namespace Umbrel.Bench.Physics;

/// <summary>
/// One 0.02 s frame of a forest: the 257 × 257 terrain, 2,000 static trees, 20 dynamic bodies that
/// are kept moving (their velocity is set every step, like the stalker's) and one walking character.
/// The frame runs one physics step with its callbacks and the motor's move.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[WarmupCount(5)]
[IterationCount(20)]
public class ForestStepBenchmark
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = PhysicsBenchScene.EmptyWorld();
        var scene = _host.World.CurrentScene;
        var random = new Random(11);
        PhysicsBenchScene.AddTerrain(scene);
        for (int i = 0; i < 2000; i++)
        {
            float x = 8 + random.NextSingle() * 496, z = 8 + random.NextSingle() * 496;
            PhysicsBenchScene.AddStatic(scene, random, i, new Vector3(x, PhysicsBenchScene.Height(x, z) - 0.2f, z));
        }
        for (int i = 0; i < 20; i++)
        {
            float x = 200 + random.NextSingle() * 100, z = 200 + random.NextSingle() * 100;
            var go = scene.Create("Walker", null);
            go.Transform.Position = new Vector3(x, PhysicsBenchScene.Height(x, z) + 1.5f, z);
            if (i % 2 == 0)
            {
                var capsule = go.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.4f;
                capsule.Height = 2f;
            }
            else go.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.8f, 0.8f);
            var rb = go.AddComponent<Rigidbody>();
            rb.Mass = 20;
            rb.FreezeRotation = i % 2 == 0;
            go.AddComponent<CircleWalker>().Phase = i;
        }
        var player = scene.Create("Player", null);
        player.Transform.Position = new Vector3(256, PhysicsBenchScene.Height(256, 256) + 0.5f, 256);
        var cc = player.AddComponent<CharacterController>();
        cc.Center = new Vector3(0, 0.9f, 0);
        var motor = player.AddComponent<CharacterMotor>();
        player.AddComponent<Turner>().Motor = motor;
        _host.Step(100, 0.02f);
        // Measure a busy forest, not a sleeping one.
        foreach (var walker in _host.World.FindObjectsOfType<Rigidbody>())
            if (walker.IsSleeping() || walker.Velocity.Length() < 2f)
                throw new InvalidOperationException($"a walker stopped at {walker.Transform.Position}");
        if (!cc.IsGrounded || cc.Velocity.Length() < 3f) throw new InvalidOperationException("the player does not walk");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void ForestFrame() => _host.World.Frame(0.02f);

    /// <summary>Walks its body round a circle by setting its velocity every physics step.</summary>
    private sealed class CircleWalker : Behaviour
    {
        public int Phase;
        private Rigidbody _rb = null!;
        protected override void Start() => _rb = GetComponent<Rigidbody>()!;
        protected override void FixedUpdate()
        {
            float a = Time.GameTime * 0.5f + Phase;
            var v = _rb.Velocity;
            _rb.Velocity = new Vector3(MathF.Cos(a) * 3f, v.Y, MathF.Sin(a) * 3f);
        }
    }

    /// <summary>Walks the player forward while turning slowly, so the walk sweeps across the forest.</summary>
    private sealed class Turner : Behaviour
    {
        public CharacterMotor Motor = null!;
        protected override void Update()
        {
            Transform.Rotation = Mathx.Euler(0, Time.GameTime * 20f, 0);
            Motor.InputMoveDirection = Transform.Forward;
        }
    }
}
