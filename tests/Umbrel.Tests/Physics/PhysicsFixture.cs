/*
 * Starts a headless host with an empty scene and builds the colliders, bodies and terrain that the
 * physics tests need. Object makes the named and placed game object, Box, Sphere and Terrain put a
 * collider on one, and Ball and Crate add a Rigidbody beside that collider. Tests then move time
 * on with Step or StepSeconds and read the results from World and Physics. An EventLog added to an
 * object keeps the callbacks it hears in order, and disposing the fixture disposes the host.
 */
using System.Numerics;
using Umbrel.Engine.Core;
using Umbrel.Engine.Hosting;
using Umbrel.Engine.Physics;
using Umbrel.Engine.Scenes;
using Umbrel.Tests.Support;

namespace Umbrel.Tests.Physics;

/// <summary>A headless world with an empty scene and short-hands for building physics test scenes.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    public PhysicsFixture()
    {
        Host = TestHost.Start(_ => { }, new[] { "Physics" });
        // At this frame time Step(50) covers one second; tests that count frames or divide by 0.02
        // rely on it.
        Host.FrameTime = 0.02f; // one physics step per frame
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    /// <summary>
    /// Read from the world on each use, so after a scene load it gives the new current scene and
    /// the helpers build there.
    /// </summary>
    public Scene Scene => World.CurrentScene;
    public PhysicsWorld Physics => World.Physics;

    public void Step(int frames = 1) => Host.Step(frames);
    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    public GameObject Object(string name, Vector3 position)
    {
        var go = Scene.Create(name);
        // Placed before a helper adds its collider, so the component never starts out at the wrong
        // spot.
        go.Transform.Position = position;
        return go;
    }

    public BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        var c = Object(name, position).AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }

    public SphereCollider Sphere(string name, Vector3 position, float radius, bool trigger = false)
    {
        var c = Object(name, position).AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return c;
    }

    /// <summary>A flat floor box whose top face lies at <paramref name="top"/>.</summary>
    public BoxCollider Floor(string name = "Floor", float top = 0f, float size = 40f)
        => Box(name, new Vector3(0, top - 0.5f, 0), new Vector3(size, 1, size));

    public Rigidbody Ball(string name, Vector3 position, float radius = 0.5f, float mass = 1f)
    {
        var c = Sphere(name, position, radius);
        var rb = c.GameObject.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    public Rigidbody Crate(string name, Vector3 position, Vector3 size, float mass = 1f)
    {
        var c = Box(name, position, size);
        var rb = c.GameObject.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    /// <summary>A terrain with heights from <paramref name="height"/>(x, z) in world units.</summary>
    public TerrainCollider Terrain(int samples, float size, Func<float, float, float> height, string name = "Terrain")
    {
        // Samples are the corners of cells: 65 samples over 128 units give 64 cells of 2 units.
        // The Y size of 1 keeps the stored heights in world units.
        var field = new HeightField(samples, samples, new Vector3(size, 1, size));
        for (int z = 0; z < samples; z++)
            for (int x = 0; x < samples; x++)
                field[x, z] = height(x * field.CellX, z * field.CellZ);
        // Lies at the origin, so the x and z given to the height function are also world
        // coordinates.
        var c = Object(name, Vector3.Zero).AddComponent<TerrainCollider>();
        c.HeightField = field;
        return c;
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Writes every trigger and collision event its object hears, as "kind name".</summary>
internal sealed class EventLog : Behaviour
{
    public readonly List<string> Events = new();

    protected override void OnTriggerEnter(Collider other) => Events.Add("trigger enter " + other.GameObject.Name);
    protected override void OnTriggerExit(Collider other) => Events.Add("trigger exit " + other.GameObject.Name);
    protected override void OnCollisionEnter(Collision c) => Events.Add("collision enter " + c.Name);
    protected override void OnCollisionStay(Collision c) => Events.Add("collision stay " + c.Name);
    protected override void OnCollisionExit(Collision c) => Events.Add("collision exit " + c.Name);

    /// <summary>
    /// Matches the whole text, kind and name together, such as "trigger exit Trigger".
    /// </summary>
    public int Count(string e) => Events.Count(x => x == e);
}
