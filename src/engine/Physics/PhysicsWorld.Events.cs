using Umbrel.Engine.Core;
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Umbrel.Engine.Physics.Internal;

namespace Umbrel.Engine.Physics;

// Trigger rule: a trigger volume reports enter and exit for a non-trigger collider that overlaps it when
// at least one of the two moves by physics or by a controller: a collider on a Rigidbody (dynamic or
// kinematic, asleep or awake) or a CharacterController. Two static colliders never fire, even when code
// moves one of them (a door swinging through a doorway trigger does not set it off), and a trigger never
// enters another trigger. Both objects hear the events: the trigger's with the other collider, the
// other's with the trigger. A body never enters its own trigger colliders, nor a character those it
// carries on its children. Each overlap fires one enter and, when it ends for any reason (moved apart,
// disabled, deactivated, destroyed), one exit to whichever side is still active.
//
// Collision rule: enter, stay (each physics step) and exit come from contacts in which a dynamic body
// touches something; a sleeping body keeps its contacts without stay events until it wakes or its
// partner goes away. A character controller takes part only when a dynamic body runs into it.
public sealed partial class PhysicsWorld
{
    /// <summary>Contacts closer than this count as touching (speculative contacts are reported earlier).</summary>
    private const float TouchDistance = 0.01f;

    private readonly record struct PairKey(ColliderProxy A, ColliderProxy B)
    {
        public static PairKey Of(ColliderProxy a, ColliderProxy b) => a.Id < b.Id ? new(a, b) : new(b, a);
    }

    private struct ContactInfo
    {
        public Vector3 Point;
        /// <summary>Normal pointing from B towards A.</summary>
        public Vector3 Normal;
        public Vector3 RelativeVelocity;
        public bool Silent;
    }

    private enum EventKind { TriggerEnter, TriggerExit, CollisionEnter, CollisionStay, CollisionExit }

    private readonly struct PendingEvent(EventKind kind, GameObject receiver, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        public readonly EventKind Kind = kind;
        public readonly GameObject Receiver = receiver;
        public readonly Collider Other = other;
        public readonly Vector3 Point = point;
        public readonly Vector3 Normal = normal;
        public readonly Vector3 RelativeVelocity = relativeVelocity;
    }

    private HashSet<PairKey> _overlaps = new(), _overlapsNext = new();
    private Dictionary<PairKey, ContactInfo> _contacts = new(), _contactsNext = new();
    private readonly List<PendingEvent> _events = new();
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private readonly Collision _collision = new();

    private void ResetEvents()
    {
        _overlaps.Clear(); _overlapsNext.Clear();
        _contacts.Clear(); _contactsNext.Clear();
        _events.Clear();
    }

    private void DetectAndDispatch()
    {
        Flush();
        DetectOverlaps();
        DetectContacts();
        Dispatch();
    }

    // ---- triggers ----

    private void DetectOverlaps()
    {
        _overlapsNext.Clear();
        var tree = _jw.DynamicTree;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var bp = _bodies[i];
            if (bp.Body == null) continue;
            for (int k = 0; k < bp.Colliders.Count; k++) FindOverlaps(bp.Colliders[k], tree);
        }
        for (int i = 0; i < _movers.Count; i++)
            if (_movers[i].IsCharacter) FindOverlaps(_movers[i], tree);

        foreach (var key in _overlapsNext)
            if (!_overlaps.Contains(key)) QueueTrigger(EventKind.TriggerEnter, key);
        foreach (var key in _overlaps)
            if (!_overlapsNext.Contains(key)) QueueTrigger(EventKind.TriggerExit, key);
        (_overlaps, _overlapsNext) = (_overlapsNext, _overlaps);
    }

    private void FindOverlaps(ColliderProxy mover, DynamicTree tree)
    {
        if (mover.Shapes.Count == 0) return;
        var box = mover.Shapes[0].WorldBoundingBox;
        for (int i = 1; i < mover.Shapes.Count; i++)
        {
            var other = mover.Shapes[i].WorldBoundingBox;
            box = JBoundingBox.CreateMerged(box, other);
        }
        _candidates.Clear();
        tree.Query(_candidates, box);
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not IColliderShape cs) continue;
            var o = cs.Owner;
            if (o == mover || mover.IsTrigger == o.IsTrigger) continue;
            if (o.AttachedTo != null && o.AttachedTo == mover.AttachedTo) continue;
            // A character does not enter triggers it carries.
            if (mover.IsCharacter && o.Collider.Transform.IsChildOf(mover.Collider.Transform)) continue;
            var trigger = mover.IsTrigger ? mover : o;
            var other = mover.IsTrigger ? o : mover;
            var key = new PairKey(trigger, other);
            if (_overlapsNext.Contains(key)) continue;
            if (Overlaps(mover, (RigidBodyShape)_candidates[i])) _overlapsNext.Add(key);
        }
    }

    private static bool Overlaps(ColliderProxy mover, RigidBodyShape shape)
    {
        var body = shape.RigidBody;
        var boxB = shape.WorldBoundingBox;
        for (int i = 0; i < mover.Shapes.Count; i++)
        {
            var ms = mover.Shapes[i];
            var boxA = ms.WorldBoundingBox;
            if (JBoundingBox.Disjoint(boxA, boxB)) continue;
            var mb = ms.RigidBody;
            var qa = mb.Orientation; var qb = body.Orientation;
            var pa = mb.Position; var pb = body.Position;
            if (NarrowPhase.Overlap(ms, shape, qa, qb, pa, pb)) return true;
        }
        return false;
    }

    private void QueueTrigger(EventKind kind, PairKey key)
    {
        // key.A is the trigger volume, key.B what entered it.
        QueueBoth(kind, key.A, key.B, default);
    }

    // ---- contacts ----

    private void DetectContacts()
    {
        _contactsNext.Clear();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var bp = _bodies[i];
            var body = bp.Body;
            if (body == null || bp.Rigidbody.IsKinematic || !body.IsActive) continue;
            foreach (var arbiter in body.Contacts)
            {
                ref var cd = ref arbiter.Handle.Data;
                // A sliding body's contacts are dropped by the step's position update and rebuilt by the next
                // narrow phase; the upper four bits still mark the ones the solver used this step.
                uint valid = (cd.UsageMask | (cd.UsageMask >> 4)) & 0xF;
                if (valid == 0) continue;
                if (!_shapeOwners.TryGetValue(cd.Key.Key1, out var o1) || !_shapeOwners.TryGetValue(cd.Key.Key2, out var o2)) continue;
                var b1 = arbiter.Body1; var b2 = arbiter.Body2;
                float best = float.MaxValue;
                Vector3 point = default, normal = default;
                for (int c = 0; c < 4; c++)
                {
                    if ((valid & (1u << c)) == 0) continue;
                    ref var contact = ref Contact(ref cd, c);
                    var p1 = b1.Position + contact.RelativePosition1;
                    var p2 = b2.Position + contact.RelativePosition2;
                    var n = contact.Normal;
                    float separation = JVector.Dot(p2 - p1, n);
                    if (separation < best) { best = separation; point = ((p1 + p2) * 0.5f).V(); normal = n.V(); }
                }
                if (best > TouchDistance) continue;
                // The contact normal points from body 1 towards body 2.
                var owner1 = o1.HostBody == b1 ? o1 : o2;
                var owner2 = owner1 == o1 ? o2 : o1;
                var key = PairKey.Of(owner1, owner2);
                if (_contactsNext.ContainsKey(key)) continue;
                var towardsA = key.A == owner1 ? -normal : normal;
                var rel = (b1.Velocity - b2.Velocity).V();
                if (key.A != owner1) rel = -rel;
                _contactsNext[key] = new ContactInfo { Point = point, Normal = towardsA, RelativeVelocity = rel };
            }
        }
        // A sleeping body keeps what it rests on.
        foreach (var (key, info) in _contacts)
        {
            if (_contactsNext.ContainsKey(key) || !key.A.InWorld || !key.B.InWorld) continue;
            if (IsAsleep(key.A) || IsAsleep(key.B))
                _contactsNext[key] = info with { Silent = true };
        }

        foreach (var (key, info) in _contactsNext)
        {
            if (!_contacts.ContainsKey(key)) QueueBoth(EventKind.CollisionEnter, key.A, key.B, info);
            else if (!info.Silent) QueueBoth(EventKind.CollisionStay, key.A, key.B, info);
        }
        foreach (var (key, info) in _contacts)
            if (!_contactsNext.ContainsKey(key)) QueueBoth(EventKind.CollisionExit, key.A, key.B, info);
        (_contacts, _contactsNext) = (_contactsNext, _contacts);
    }

    private static ref Jitter2.Dynamics.ContactData.Contact Contact(ref Jitter2.Dynamics.ContactData cd, int index)
    {
        switch (index)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    private static bool IsAsleep(ColliderProxy p)
        => p.Host == ShapeHost.Attached && p.AttachedTo!.Body is { } b && !p.AttachedTo.Rigidbody.IsKinematic && !b.IsActive;

    // ---- delivery ----

    /// <summary>Queues the event for both colliders' objects (and their bodies' objects), each told about the other.</summary>
    private void QueueBoth(EventKind kind, ColliderProxy a, ColliderProxy b, ContactInfo info)
    {
        QueueFor(kind, a, b.Collider, info.Point, info.Normal, info.RelativeVelocity);
        QueueFor(kind, b, a.Collider, info.Point, -info.Normal, -info.RelativeVelocity);
    }

    private void QueueFor(EventKind kind, ColliderProxy receiver, Collider other, Vector3 point, Vector3 normal, Vector3 rel)
    {
        var c = receiver.Collider;
        if (c.IsDestroyed) return;
        var go = c.GameObject;
        _events.Add(new PendingEvent(kind, go, other, point, normal, rel));
        var rb = receiver.AttachedTo?.Rigidbody;
        if (rb != null && !rb.IsDestroyed && rb.GameObject != go)
            _events.Add(new PendingEvent(kind, rb.GameObject, other, point, normal, rel));
    }

    private void Dispatch()
    {
        // Callbacks may add or remove colliders; they land in the next flush, not in this list.
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            if (e.Receiver.IsDestroyed) continue;
            switch (e.Kind)
            {
                case EventKind.TriggerEnter: _world.DispatchTrigger(e.Receiver, World.ContactEvent.TriggerEnter, e.Other); break;
                case EventKind.TriggerExit: _world.DispatchTrigger(e.Receiver, World.ContactEvent.TriggerExit, e.Other); break;
                default:
                    _collision.Collider = e.Other;
                    _collision.Point = e.Point;
                    _collision.Normal = e.Normal;
                    _collision.RelativeVelocity = e.RelativeVelocity;
                    var kind = e.Kind switch
                    {
                        EventKind.CollisionEnter => World.ContactEvent.CollisionEnter,
                        EventKind.CollisionStay => World.ContactEvent.CollisionStay,
                        _ => World.ContactEvent.CollisionExit,
                    };
                    _world.DispatchCollision(e.Receiver, kind, _collision);
                    break;
            }
        }
        _events.Clear();
    }
}
