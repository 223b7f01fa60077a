/*
 * Answers ray, sphere and capsule casts by searching the physics library's dynamic tree for the
 * first accepted collider. The public casts validate length and direction, then BeginQuery stores
 * the filter settings in fields that Accepts reads back while the tree is searched. Those fields
 * are shared, so each cast must begin its own query and finish before another starts. Sweeps pass
 * their raw result through Finish, which turns it into a collider, a point and a normal facing the
 * caster.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Umbrel.Engine.PhysicsInternal;

namespace Umbrel.Engine;

public sealed partial class PhysicsWorld
{
    // Filters are made once; the query settings live in fields so a cast allocates nothing.
    private int _queryMask;
    private bool _queryIgnoreTriggers;
    private ColliderProxy? _queryIgnore;
    private DynamicTree.RayCastFilterPre _rayPre = null!;
    private DynamicTree.RayCastFilterPost _rayPost = null!;
    private DynamicTree.SweepCastFilterPre _sweepPre = null!;
    private DynamicTree.SweepCastFilterPost _sweepPost = null!;

    /// <summary>
    /// Must run before the first cast, because the filter fields hold null until then. Accepts
    /// serves both rays and sweeps, so the two obey the same layer, trigger and ignore rules.
    /// </summary>
    private void InitQueries()
    {
        _rayPre = Accepts;
        _rayPost = static r => r.Normal.LengthSquared() > 0f; // a zero normal means the ray started inside
        _sweepPre = Accepts;
        _sweepPost = static r => r.Lambda > 0f;               // zero means the shape overlapped at the start
    }

    /// <summary>
    /// Called by the tree search for each candidate, so it depends on the settings of the latest
    /// BeginQuery. A null _queryIgnoreRoot turns the hierarchy test off.
    /// </summary>
    private bool Accepts(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape s) return false;
        var p = s.Owner;
        if (p == _queryIgnore) return false;
        var c = p.Collider;
        if (_queryIgnoreTriggers && c.IsTrigger) return false;
        if (_queryIgnoreRoot != null && c.Transform.IsChildOf(_queryIgnoreRoot)) return false;
        // Masking with 31 keeps the shift within the 32 bits of the mask. Layer 3 tests bit value
        // 8, so a mask of 8 accepts it and a mask of 4 does not.
        return (_queryMask & (1 << (c.GameObject.Layer & 31))) != 0;
    }

    /// <summary>
    /// Returns false for an empty mask, which can match no layer, so callers skip the search. A
    /// null mask means the default raycast layers, not an empty one.
    /// </summary>
    private bool BeginQuery(LayerMask? mask, TriggerInteraction triggers, ColliderProxy? ignore)
    {
        Flush();
        _queryMask = (mask ?? LayerMask.DefaultRaycastLayers).Value;
        _queryIgnoreTriggers = triggers == TriggerInteraction.Ignore;
        _queryIgnore = ignore;
        return _queryMask != 0;
    }

    private static bool Direction(Vector3 direction, out Vector3 unit)
    {
        float len = direction.Length();
        // Written as a negated comparison so that a NaN length fails too. Tiny and infinite
        // lengths are refused because dividing by them gives no usable unit vector.
        if (!(len > 1e-8f) || float.IsInfinity(len)) { unit = default; return false; }
        unit = direction / len;
        return true;
    }

    /// <summary>The first collider along the ray within <paramref name="maxDistance"/> (unlimited by default).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        LayerMask? mask = null, TriggerInteraction triggers = TriggerInteraction.Collide)
    {
        hit = default;
        // The negated test also refuses a NaN distance. BeginQuery stands last, so a cast with bad
        // arguments neither flushes nor changes the query settings.
        if (!(maxDistance > 0) || !Direction(direction, out var d) || !BeginQuery(mask, triggers, null)) return false;
        var tree = _jw.DynamicTree;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(origin.J(), d.J(), _rayPre, _rayPost, out proxy, out normal, out lambda)
            : tree.RayCast(origin.J(), d.J(), maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not IColliderShape s) return false;
        // Since d has unit length, lambda is already a distance. From x = 1 with direction (10, 0,
        // 0), d is (1, 0, 0), and a lambda of 4 gives a point at x = 5 and a distance of 4.
        hit.Point = origin + d * lambda;
        hit.Normal = Vector3.Normalize(normal.V());
        hit.Distance = lambda;
        hit.Collider = s.Owner.Collider;
        return true;
    }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, LayerMask? mask = null,
        TriggerInteraction triggers = TriggerInteraction.Collide)
        => Raycast(ray.Origin, ray.Direction, out hit, maxDistance, mask, triggers);

    /// <summary>
    /// Sweeps a sphere along the ray and returns the first collider it touches: the point on that
    /// collider, the surface normal there, and how far the sphere's centre travelled.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        LayerMask? mask = null, TriggerInteraction triggers = TriggerInteraction.Collide)
    {
        // A zero, negative or NaN radius degrades to a plain ray.
        if (!(radius > 0)) return Raycast(origin, direction, out hit, maxDistance, mask, triggers);
        hit = default;
        if (!(maxDistance > 0) || !Direction(direction, out var d) || !BeginQuery(mask, triggers, null)) return false;
        if (!SweepSphere(radius, origin, d, maxDistance, out var proxy, out var point, out var normal, out float lambda)) return false;
        hit.Point = point;
        hit.Normal = normal;
        hit.Distance = lambda;
        hit.Collider = proxy.Collider;
        return true;
    }

    public bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        LayerMask? mask = null, TriggerInteraction triggers = TriggerInteraction.Collide)
        => SphereCast(ray.Origin, radius, ray.Direction, out hit, maxDistance, mask, triggers);

    /// <summary>The first collider on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, LayerMask? mask = null,
        TriggerInteraction triggers = TriggerInteraction.Collide)
    {
        var d = end - start;
        float len = d.Length();
        // Refuses segments too short to give a direction, including one whose ends coincide, which
        // would divide by zero.
        if (len < 1e-6f) { hit = default; return false; }
        // The segment's length becomes the limit, so nothing past the end is hit: from the origin
        // to (0, 3, 4) casts along (0, 0.6, 0.8) for 5 units.
        return Raycast(start, d / len, out hit, len, mask, triggers);
    }

    /// <summary>
    /// The caller must have begun the query, and unitDir must have unit length for the distance to
    /// come out in world units.
    /// </summary>
    private bool SweepSphere(float radius, Vector3 origin, Vector3 unitDir, float maxDistance,
        out ColliderProxy proxy, out Vector3 point, out Vector3 normal, out float distance)
    {
        var tree = _jw.DynamicTree;
        var o = origin.J();
        var d = unitDir.J();
        IDynamicTreeProxy? hitProxy;
        JVector pointB, n;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? tree.SweepCastSphere(radius, o, d, _sweepPre, _sweepPost, out hitProxy, out _, out pointB, out n, out distance)
            : tree.SweepCastSphere(radius, o, d, maxDistance, _sweepPre, _sweepPost, out hitProxy, out _, out pointB, out n, out distance);
        return Finish(found, hitProxy, pointB, n, unitDir, out proxy, out point, out normal);
    }

    /// <summary>Sweeps an upright capsule (for the character); the caller has begun the query.</summary>
    private bool SweepCapsule(float radius, float halfMiddle, Vector3 centre, Vector3 unitDir, float maxDistance,
        out ColliderProxy proxy, out Vector3 point, out Vector3 normal, out float distance)
    {
        var o = centre.J();
        var d = unitDir.J();
        var q = JQuaternion.Identity;
        // With no middle section the capsule is just a sphere, so it takes the sphere sweep. Both
        // branches assign the same out variables, which Finish then reads.
        bool found = halfMiddle > 0
            ? _jw.DynamicTree.SweepCastCapsule(radius, halfMiddle, q, o, d, maxDistance, _sweepPre, _sweepPost,
                out var hitProxy, out _, out var pointB, out var n, out distance)
            : _jw.DynamicTree.SweepCastSphere(radius, o, d, maxDistance, _sweepPre, _sweepPost,
                out hitProxy, out _, out pointB, out n, out distance);
        return Finish(found, hitProxy, pointB, n, unitDir, out proxy, out point, out normal);
    }

    private static bool Finish(bool found, IDynamicTreeProxy? hitProxy, JVector pointB, JVector n, Vector3 unitDir,
        out ColliderProxy proxy, out Vector3 point, out Vector3 normal)
    {
        if (!found || hitProxy is not IColliderShape s)
        {
            proxy = null!; point = default; normal = default;
            return false;
        }
        proxy = s.Owner;
        point = pointB.V();
        // The sweep reports the normal pointing into the hit shape; callers want it facing the caster.
        var nn = n.V();
        float len = nn.Length();
        // A normal too short to normalize is replaced by the reversed sweep direction, so callers
        // still get a unit vector.
        nn = len > 1e-9f ? nn / len : -unitDir;
        // Sweeping along (0, -1, 0) with a normal of (0, -1, 0) gives a dot product of 1, so it
        // flips to (0, 1, 0). A perpendicular normal gives 0 and stays.
        if (Vector3.Dot(nn, unitDir) > 0) nn = -nn;
        normal = nn;
        return true;
    }
}
