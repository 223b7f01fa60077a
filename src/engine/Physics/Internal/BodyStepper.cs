using System.Numerics;
using Jitter2.Dynamics;

namespace Umbrel.Engine.Physics.Internal;

/// <summary>
/// Carries the scene into the library's world before a step and the results back after it: statics
/// moved by code, kinematic bodies driven towards their transforms, teleports, pending forces, and
/// the dynamic bodies' new poses.
/// </summary>
internal sealed class BodyStepper
{
    private readonly BodyRegistry _registry;
    private readonly TerrainStreamer _terrain;

    public BodyStepper(BodyRegistry registry, TerrainStreamer terrain)
    {
        _registry = registry;
        _terrain = terrain;
    }

    private int _staticMoves, _seenMoves = -1;

    /// <summary>A transform with a static collider on it moved (or one of its parents did).</summary>
    public void StaticMoved() => _staticMoves++;

    /// <summary>A static collider whose transform changed since it was built has been moved by code. The statics are
    /// looked through only after such a move, so a level of thousands costs nothing in the frames where none moved.</summary>
    public void WatchStatics()
    {
        if (_staticMoves == _seenMoves) return;
        _seenMoves = _staticMoves;
        var statics = _registry.Statics;
        for (int i = statics.Count - 1; i >= 0; i--)
        {
            var p = statics[i];
            if (p.Collider.Transform.Version == p.TransformVersion) continue;
            p.Moved = true;
            _registry.MarkDirty(p);
        }
    }

    public void BeforeStep(float dt)
    {
        var movers = _registry.Movers;
        for (int i = 0; i < movers.Count; i++)
        {
            var p = movers[i];
            var body = p.HostBody!;
            if (p.IsCharacter)
            {
                // Moved only by its own Move calls, or teleported by code.
                body.Velocity = default;
                if (p.Collider.Transform.Version != p.TransformVersion) CharacterMover.SyncBody((CharacterController)p.Collider);
                continue;
            }
            var t = p.Collider.Transform;
            DriveKinematic(body, t.Position, t.Rotation, dt);
            p.TransformVersion = t.Version;
        }

        var bodies = _registry.Bodies;
        bool terrains = _registry.Terrains.Count > 0;
        for (int i = 0; i < bodies.Count; i++)
        {
            var bp = bodies[i];
            var body = bp.Body;
            if (body == null) continue;
            if (terrains && body.IsActive) _terrain.Near(bp, dt);
            var rb = bp.Rigidbody;
            var t = rb.Transform;
            if (rb.IsKinematic)
            {
                DriveKinematic(body, t.Position, t.Rotation, dt);
                bp.TransformVersion = t.Version;
                continue;
            }
            if (t.Version != bp.TransformVersion)
            {
                // Code teleported or turned the body.
                var pos = t.Position.J();
                var rot = t.Rotation.J();
                if (pos != body.Position) body.Position = pos;
                if (rot != body.Orientation) body.Orientation = rot;
                bp.TransformVersion = t.Version;
            }
            if (bp.PendingAcceleration != Vector3.Zero)
            {
                body.Velocity = (body.Velocity.V() + bp.PendingAcceleration * dt).J();
                bp.PendingAcceleration = Vector3.Zero;
            }
        }
    }

    public void AfterStep()
    {
        var bodies = _registry.Bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var bp = bodies[i];
            var body = bp.Body;
            if (body == null || bp.Rigidbody.IsKinematic || !body.IsActive) continue;
            var rb = bp.Rigidbody;
            var w = body.AngularVelocity.V();
            float max = rb.MaxAngularVelocity;
            if (max >= 0 && w.LengthSquared() > max * max)
                body.AngularVelocity = (w * (max / w.Length())).J();
            var t = rb.Transform;
            t.Position = body.Position.V();
            if (!rb.FreezeRotation) t.Rotation = body.Orientation.Q();
            bp.TransformVersion = t.Version;
        }
    }

    /// <summary>Gives a kinematic body the velocity that brings it to the pose of its transform over the step.</summary>
    private static void DriveKinematic(RigidBody body, Vector3 position, Quaternion rotation, float dt)
    {
        var from = body.Position.V();
        var fromRot = body.Orientation.Q();
        var v = (position - from) / dt;
        var w = JitterMath.AngularVelocity(fromRot, rotation, dt);
        if (v == Vector3.Zero && w == Vector3.Zero)
        {
            if (body.Velocity.LengthSquared() > 0 || body.AngularVelocity.LengthSquared() > 0)
            {
                body.Velocity = default;
                body.AngularVelocity = default;
            }
            return;
        }
        // Far jumps are teleports, not motion that should fling what it touches.
        if ((position - from).LengthSquared() > 25f)
        {
            body.Position = position.J();
            body.Orientation = rotation.J();
            body.Velocity = default;
            body.AngularVelocity = default;
            return;
        }
        body.Velocity = v.J();
        body.AngularVelocity = w.J();
    }
}
