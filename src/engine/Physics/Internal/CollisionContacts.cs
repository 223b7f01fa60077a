using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Umbrel.Engine.Core;

namespace Umbrel.Engine.Physics.Internal;

/// <summary>
/// Collision enter, stay (each physics step) and exit, read from the contacts in which a dynamic
/// body touches something. A sleeping body keeps its contacts without stay events until it wakes or
/// its partner goes away. A character controller takes part only when a dynamic body runs into it.
/// </summary>
internal sealed class CollisionContacts
{
    /// <summary>Contacts closer than this count as touching (speculative contacts are reported earlier).</summary>
    private const float TouchDistance = 0.01f;

    private readonly BodyRegistry _registry;
    private readonly PhysicsEventQueue _events;
    private Dictionary<ColliderPair, ContactInfo> _contacts = new(), _contactsNext = new();

    public CollisionContacts(BodyRegistry registry, PhysicsEventQueue events)
    {
        _registry = registry;
        _events = events;
    }

    public void Reset()
    {
        _contacts.Clear();
        _contactsNext.Clear();
    }

    public void Detect()
    {
        _contactsNext.Clear();
        var bodies = _registry.Bodies;
        var owners = _registry.ShapeOwners;
        for (int i = 0; i < bodies.Count; i++)
        {
            var bp = bodies[i];
            var body = bp.Body;
            if (body == null || bp.Rigidbody.IsKinematic || !body.IsActive) continue;
            foreach (var arbiter in body.Contacts)
            {
                ref var cd = ref arbiter.Handle.Data;
                // A sliding body's contacts are dropped by the step's position update and rebuilt by the next
                // narrow phase; the upper four bits still mark the ones the solver used this step.
                uint valid = (cd.UsageMask | (cd.UsageMask >> 4)) & 0xF;
                if (valid == 0) continue;
                if (!owners.TryGetValue(cd.Key.Key1, out var o1) || !owners.TryGetValue(cd.Key.Key2, out var o2)) continue;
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
                var pair = ColliderPair.Of(owner1, owner2);
                if (_contactsNext.ContainsKey(pair)) continue;
                var towardsA = pair.A == owner1 ? -normal : normal;
                var rel = (b1.Velocity - b2.Velocity).V();
                if (pair.A != owner1) rel = -rel;
                _contactsNext[pair] = new ContactInfo { Point = point, Normal = towardsA, RelativeVelocity = rel };
            }
        }
        // A sleeping body keeps what it rests on.
        foreach (var (pair, info) in _contacts)
        {
            if (_contactsNext.ContainsKey(pair) || !pair.A.InWorld || !pair.B.InWorld) continue;
            if (IsAsleep(pair.A) || IsAsleep(pair.B))
                _contactsNext[pair] = info with { Silent = true };
        }

        foreach (var (pair, info) in _contactsNext)
        {
            if (!_contacts.ContainsKey(pair)) _events.QueueBoth(World.ContactEvent.CollisionEnter, pair, info);
            else if (!info.Silent) _events.QueueBoth(World.ContactEvent.CollisionStay, pair, info);
        }
        foreach (var (pair, info) in _contacts)
            if (!_contactsNext.ContainsKey(pair)) _events.QueueBoth(World.ContactEvent.CollisionExit, pair, info);
        (_contacts, _contactsNext) = (_contactsNext, _contacts);
    }

    private static ref ContactData.Contact Contact(ref ContactData cd, int index)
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
}
