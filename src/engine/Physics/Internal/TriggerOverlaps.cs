using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Umbrel.Engine.Core;

namespace Umbrel.Engine.Physics.Internal;

/// <summary>
/// The overlap pass run after each step (the library drops contacts with triggers, and pairs with no
/// dynamic body never reach its filter at all).
/// </summary>
/// <remarks>
/// A trigger volume reports enter and exit for a non-trigger collider that overlaps it when at least
/// one of the two moves by physics or by a controller: a collider on a Rigidbody (dynamic or
/// kinematic, asleep or awake) or a CharacterController. Two static colliders never fire, even when
/// code moves one of them (a door swinging through a doorway trigger does not set it off), and a
/// trigger never enters another trigger. A body never enters its own trigger colliders, nor a
/// character those it carries on its children. Each overlap fires one enter and, when it ends for any
/// reason (moved apart, disabled, deactivated, destroyed), one exit to whichever side is still active.
/// </remarks>
internal sealed class TriggerOverlaps
{
    private readonly BodyRegistry _registry;
    private readonly LibraryWorld _library;
    private readonly PhysicsEventQueue _events;
    private HashSet<ColliderPair> _overlaps = new(), _overlapsNext = new();
    private readonly List<IDynamicTreeProxy> _candidates = new(256); // room for a crowded spot from the start: growing it in play allocates

    public TriggerOverlaps(BodyRegistry registry, LibraryWorld library, PhysicsEventQueue events)
    {
        _registry = registry;
        _library = library;
        _events = events;
    }

    public void Reset()
    {
        _overlaps.Clear();
        _overlapsNext.Clear();
    }

    public void Detect()
    {
        _overlapsNext.Clear();
        var tree = _library.World.DynamicTree;
        var bodies = _registry.Bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var bp = bodies[i];
            if (bp.Body == null) continue;
            for (int k = 0; k < bp.Colliders.Count; k++) FindOverlaps(bp.Colliders[k], tree);
        }
        var movers = _registry.Movers;
        for (int i = 0; i < movers.Count; i++)
            if (movers[i].IsCharacter) FindOverlaps(movers[i], tree);

        foreach (var pair in _overlapsNext)
            if (!_overlaps.Contains(pair)) _events.QueueBoth(World.ContactEvent.TriggerEnter, pair, default);
        foreach (var pair in _overlaps)
            if (!_overlapsNext.Contains(pair)) _events.QueueBoth(World.ContactEvent.TriggerExit, pair, default);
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
            var pair = new ColliderPair(trigger, other);
            if (_overlapsNext.Contains(pair)) continue;
            if (Overlaps(mover, (RigidBodyShape)_candidates[i])) _overlapsNext.Add(pair);
        }
        // Kept between calls, the last query's shapes would hold on to whatever they belong to, a whole unloaded scene too.
        _candidates.Clear();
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
}
