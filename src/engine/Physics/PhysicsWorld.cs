using System.Numerics;
using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Physics.Internal;

namespace Umbrel.Engine.Physics;

/// <summary>
/// Colliders, bodies, triggers and casts of the loaded scene, stepped at the fixed physics step.
/// Casts return the first hit and see trigger volumes unless asked not to; a cast that starts
/// inside a collider (a ray whose origin lies inside it, a sphere that overlaps it at the start)
/// does not report that collider. Without a mask, casts see every layer but "Ignore Raycast" (2).
/// </summary>
/// <remarks>
/// The facade the engine and the game call. It owns the physics library's world and hands the work
/// to the parts inside: the registry of bodies and colliders, the stepper, the trigger and contact
/// passes, the casts and the character mover.
/// </remarks>
public sealed class PhysicsWorld : IDisposable
{
    /// <summary>The library advises steps of 1/60 s or less: each fixed step runs in this many substeps.</summary>
    internal const int Substeps = 2;

    private readonly LibraryWorld _library = new();
    private readonly BodyRegistry _registry;
    private readonly BodyStepper _stepper;
    private readonly BodyControl _bodies;
    private readonly PhysicsEventQueue _events;
    private readonly TriggerOverlaps _triggers;
    private readonly CollisionContacts _contacts;
    private readonly CastQueries _casts;
    private readonly CharacterMover _characters;
    private readonly MisuseReporter _misuse;

    internal PhysicsWorld(World world)
    {
        _misuse = new MisuseReporter(world);
        _registry = new BodyRegistry(world, _library);
        var terrain = new TerrainStreamer(_registry);
        _stepper = new BodyStepper(_registry, terrain);
        _bodies = new BodyControl(_registry, _misuse);
        _events = new PhysicsEventQueue(world);
        _triggers = new TriggerOverlaps(_registry, _library, _events);
        _contacts = new CollisionContacts(_registry, _events);
        _casts = new CastQueries(_registry, terrain, new CastFilter());
        _characters = new CharacterMover(world, _registry, _casts, _library, _misuse);
    }

    public Vector3 Gravity
    {
        get => _library.Gravity;
        set => _library.Gravity = value;
    }

    /// <summary>Number of colliders currently in the physics world (for diagnostics and tests).</summary>
    public int ColliderCount { get { _registry.Flush(); return _registry.ColliderCount; } }

    /// <summary>Bytes the physics library allocated inside its steps on this thread (its own pools growing as new
    /// contacts and islands appear), kept apart so the engine's and the game's own allocations can be told from it.</summary>
    public long LibraryAllocatedBytes { get; private set; }

    /// <summary>The library world's life, for tests: whether one exists now, and how many were made and disposed.</summary>
    internal LibraryWorld Library => _library;

    /// <summary>Called by a transform with a static collider on it when it moves.</summary>
    internal void StaticMoved() => _stepper.StaticMoved();

    // ---- the step ----

    internal void Step(float dt)
    {
        if (dt <= 0) return;
        _stepper.WatchStatics();
        _registry.Flush();
        _stepper.BeforeStep(dt);
        var world = _library.World;
        float sub = dt / Substeps;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Substeps; i++) world.Step(sub, false);
        LibraryAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
        _stepper.AfterStep();
        _registry.Flush();
        _triggers.Detect();
        _contacts.Detect();
        _events.Dispatch();
    }

    /// <summary>Empties the world for the next scene; the library world itself is made again only when next needed.</summary>
    internal void Reset()
    {
        _registry.Reset();
        _triggers.Reset();
        _contacts.Reset();
        _events.Clear();
        _misuse.Reset();
        _library.Reset();
    }

    /// <summary>Disposes the library world, once; after this the physics world stays empty.</summary>
    public void Dispose()
    {
        if (_library.IsDisposed) return;
        Reset();
        _library.Dispose();
    }

    // ---- registration; the work happens at the next flush ----

    internal void Register(Collider c) => _registry.Register(c);
    internal void Unregister(Collider c) => _registry.Unregister(c);
    internal void OnColliderChanged(Collider c) => _registry.Changed(c);
    internal void Register(Rigidbody b) => _registry.Register(b);
    internal void Unregister(Rigidbody b) => _registry.Unregister(b);
    internal void OnBodyChanged(Rigidbody b) => _registry.Changed(b);

    /// <summary>Applies pending collider and body changes to the physics world.</summary>
    internal void Flush() => _registry.Flush();

    // ---- bodies ----

    internal Vector3 GetVelocity(Rigidbody b) => _bodies.GetVelocity(b);
    internal void SetVelocity(Rigidbody b, Vector3 v) => _bodies.SetVelocity(b, v);
    internal Vector3 GetAngularVelocity(Rigidbody b) => _bodies.GetAngularVelocity(b);
    internal void SetAngularVelocity(Rigidbody b, Vector3 w) => _bodies.SetAngularVelocity(b, w);
    internal bool IsSleeping(Rigidbody b) => _bodies.IsSleeping(b);
    internal void SetSleeping(Rigidbody b, bool sleep) => _bodies.SetSleeping(b, sleep);
    internal void AddForce(Rigidbody b, Vector3 f, ForceMode mode) => _bodies.AddForce(b, f, mode);

    // ---- characters ----

    internal CollisionSides MoveCharacter(CharacterController c, Vector3 motion) => _characters.Move(c, motion);

    // ---- casts ----

    /// <summary>The first collider along the ray within <paramref name="maxDistance"/> (unlimited by default).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        LayerMask? mask = null, TriggerInteraction triggers = TriggerInteraction.Collide)
        => _casts.Raycast(origin, direction, out hit, maxDistance, mask, triggers);

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, LayerMask? mask = null,
        TriggerInteraction triggers = TriggerInteraction.Collide)
        => _casts.Raycast(ray.Origin, ray.Direction, out hit, maxDistance, mask, triggers);

    /// <summary>
    /// Sweeps a sphere along the ray and returns the first collider it touches: the point on that
    /// collider, the surface normal there, and how far the sphere's centre travelled.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        LayerMask? mask = null, TriggerInteraction triggers = TriggerInteraction.Collide)
        => _casts.SphereCast(origin, radius, direction, out hit, maxDistance, mask, triggers);

    public bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        LayerMask? mask = null, TriggerInteraction triggers = TriggerInteraction.Collide)
        => _casts.SphereCast(ray.Origin, radius, ray.Direction, out hit, maxDistance, mask, triggers);

    /// <summary>The first collider on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, LayerMask? mask = null,
        TriggerInteraction triggers = TriggerInteraction.Collide)
    {
        var d = end - start;
        float len = d.Length();
        if (len < 1e-6f) { hit = default; return false; }
        return _casts.Raycast(start, d / len, out hit, len, mask, triggers);
    }
}
