using System.Numerics;
using Umbrel.Engine.Core;

namespace Umbrel.Engine.Physics.Internal;

/// <summary>
/// Trigger and collision events found in a step, delivered once the step's passes are done. Both
/// objects hear each event (and the object of a collider's body, when that is another one), each
/// told about the other collider.
/// </summary>
internal sealed class PhysicsEventQueue
{
    private readonly World _world;
    private readonly List<PendingEvent> _events = new(64); // sized so a busy step does not grow it in play
    private readonly Collision _collision = new();

    public PhysicsEventQueue(World world) { _world = world; }

    private readonly struct PendingEvent(World.ContactEvent kind, GameObject receiver, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        public readonly World.ContactEvent Kind = kind;
        public readonly GameObject Receiver = receiver;
        public readonly Collider Other = other;
        public readonly Vector3 Point = point;
        public readonly Vector3 Normal = normal;
        public readonly Vector3 RelativeVelocity = relativeVelocity;
    }

    public void Clear() => _events.Clear();

    /// <summary>Queues the event for both colliders' objects (and their bodies' objects).</summary>
    public void QueueBoth(World.ContactEvent kind, ColliderPair pair, in ContactInfo info)
    {
        QueueFor(kind, pair.A, pair.B.Collider, info.Point, info.Normal, info.RelativeVelocity);
        QueueFor(kind, pair.B, pair.A.Collider, info.Point, -info.Normal, -info.RelativeVelocity);
    }

    private void QueueFor(World.ContactEvent kind, ColliderProxy receiver, Collider other, Vector3 point, Vector3 normal, Vector3 rel)
    {
        var c = receiver.Collider;
        if (c.IsDestroyed) return;
        var go = c.GameObject;
        _events.Add(new PendingEvent(kind, go, other, point, normal, rel));
        var rb = receiver.AttachedTo?.Rigidbody;
        if (rb != null && !rb.IsDestroyed && rb.GameObject != go)
            _events.Add(new PendingEvent(kind, rb.GameObject, other, point, normal, rel));
    }

    public void Dispatch()
    {
        // Callbacks may add or remove colliders; they land in the next flush, not in this list.
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            if (e.Receiver.IsDestroyed) continue;
            switch (e.Kind)
            {
                case World.ContactEvent.TriggerEnter:
                case World.ContactEvent.TriggerExit:
                    _world.DispatchTrigger(e.Receiver, e.Kind, e.Other);
                    break;
                default:
                    _collision.Collider = e.Other;
                    _collision.Point = e.Point;
                    _collision.Normal = e.Normal;
                    _collision.RelativeVelocity = e.RelativeVelocity;
                    _world.DispatchCollision(e.Receiver, e.Kind, _collision);
                    break;
            }
        }
        _events.Clear();
        _collision.Collider = null!; // the one reused for every event must not keep the last one's scene alive
    }
}
