/*
 * Answers ray, sphere and line queries and moves characters by displacement. The Ray overloads and
 * Linecast only rearrange their arguments and end in the casts that take an origin and a
 * direction, which return false with a default hit. StepMotor turns a motor's input into a
 * displacement and hands it to MoveCharacter, which writes the transform directly. Bodies read as
 * awake with zero velocity, whatever was set before.
 */
using System.Numerics;

namespace Umbrel.Engine;

/// <summary>
/// Colliders, bodies, triggers and casts of the loaded scene, stepped at the fixed physics step.
/// Casts return the first hit and see trigger volumes unless asked not to; a cast that starts
/// inside a collider does not report that collider.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly World _world;
    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    internal PhysicsWorld(World world) { _world = world; }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        LayerMask? mask = null, TriggerInteraction triggers = TriggerInteraction.Collide)
    {
        hit = default;
        return false;
    }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, LayerMask? mask = null,
        TriggerInteraction triggers = TriggerInteraction.Collide)
        => Raycast(ray.Origin, ray.Direction, out hit, maxDistance, mask, triggers);

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        LayerMask? mask = null, TriggerInteraction triggers = TriggerInteraction.Collide)
    {
        hit = default;
        return false;
    }

    public bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        LayerMask? mask = null, TriggerInteraction triggers = TriggerInteraction.Collide)
        => SphereCast(ray.Origin, radius, ray.Direction, out hit, maxDistance, mask, triggers);

    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, LayerMask? mask = null,
        TriggerInteraction triggers = TriggerInteraction.Collide)
    {
        var d = end - start;
        float len = d.Length();
        // Points closer than this count as no line, which keeps the division below away from a
        // zero length.
        if (len < 1e-6f) { hit = default; return false; }
        // The length serves twice, to make the direction a unit vector and to end the ray at the
        // end point: from (0,0,0) to (0,0,5) it passes direction (0,0,1) and distance 5.
        return Raycast(start, d / len, out hit, len, mask, triggers);
    }

    internal void Step(float dt) { }
    internal void Reset() { }
    internal void Register(Collider c) { }
    internal void Unregister(Collider c) { }
    internal void OnColliderChanged(Collider c) { }
    internal void Register(Rigidbody b) { }
    internal void Unregister(Rigidbody b) { }
    internal void OnBodyChanged(Rigidbody b) { }
    internal Vector3 GetVelocity(Rigidbody b) => Vector3.Zero;
    internal void SetVelocity(Rigidbody b, Vector3 v) { }
    internal Vector3 GetAngularVelocity(Rigidbody b) => Vector3.Zero;
    internal void SetAngularVelocity(Rigidbody b, Vector3 v) { }
    internal bool IsSleeping(Rigidbody b) => false;
    internal void SetSleeping(Rigidbody b, bool sleep) { }
    internal void AddForce(Rigidbody b, Vector3 f, ForceMode mode) { }
    /// <summary>
    /// The motion is a displacement for this call, not a velocity, so callers multiply by the time
    /// step first.
    /// </summary>
    internal CollisionFlags MoveCharacter(CharacterController c, Vector3 motion)
    {
        c.Transform.Position += motion;
        return CollisionFlags.None;
    }
    internal void StepMotor(CharacterMotor m, CharacterController c, float dt)
    {
        // The input's length scales the speed: input (0,0,1) at speed 6 over 0.02 s moves 0.12
        // along z. The collision flags are dropped.
        MoveCharacter(c, m.InputMoveDirection * m.MaxForwardSpeed * dt);
    }
}
