using Umbrel.Engine.Maths;
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Umbrel.Engine.Physics.Internal;

namespace Umbrel.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // The query settings live in fields so a cast allocates nothing.
    private int _queryMask;
    private bool _queryIgnoreTriggers;
    private ColliderProxy? _queryIgnore;

    /// <summary>
    /// Cheap test of a tree leaf before its exact test: only what the shape itself holds, so large
    /// worlds do not pay a trip to the collider and its object for every leaf a cast passes.
    /// </summary>
    private bool Candidate(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape s) return false;
        if (_queryIgnoreTriggers && s.IsTrigger) return false;
        var p = s.Owner;
        if (p == _queryIgnore) return false;
        return _queryIgnoreRoot == null || !p.Collider.Transform.IsChildOf(_queryIgnoreRoot);
    }

    private bool CandidateCollider(ColliderProxy p)
        => p != _queryIgnore && !(_queryIgnoreTriggers && p.IsTrigger)
           && (_queryIgnoreRoot == null || !p.Collider.Transform.IsChildOf(_queryIgnoreRoot));

    /// <summary>The layer is read live (objects change layers freely), only for shapes actually hit.</summary>
    private bool OnMaskedLayer(IDynamicTreeProxy? proxy)
        => proxy is IColliderShape s && (_queryMask & (1 << (s.Owner.Collider.GameObject.Layer & 31))) != 0;

    /// <summary>Both tests, for queries that look at overlaps instead of hits.</summary>
    private bool Accepts(IDynamicTreeProxy proxy) => Candidate(proxy) && OnMaskedLayer(proxy);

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
        if (!(len > 1e-8f) || float.IsInfinity(len)) { unit = default; return false; }
        unit = direction / len;
        return true;
    }

    /// <summary>The first collider along the ray within <paramref name="maxDistance"/> (unlimited by default).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        LayerMask? mask = null, TriggerInteraction triggers = TriggerInteraction.Collide)
    {
        hit = default;
        if (!(maxDistance > 0) || !Direction(direction, out var d) || !BeginQuery(mask, triggers, null)) return false;
        var test = new RayTest();
        bool found = TreeCast(ref test, origin, d, maxDistance, Vector3.Zero, out var shape, out float distance, out var normal, out _);
        var owner = found ? shape.Owner : null;
        if (_terrains.Count > 0 && TerrainRay(origin, d, found ? distance : maxDistance, out var terrain, out float td, out var tn))
        {
            owner = terrain;
            distance = td;
            normal = tn;
        }
        if (owner == null) return false;
        hit.Point = origin + d * distance;
        hit.Normal = Vector3.Normalize(normal);
        hit.Distance = distance;
        hit.Collider = owner.Collider;
        return true;
    }

    /// <summary>The nearest terrain the ray meets before <paramref name="maxDistance"/>, tiles made or not.</summary>
    private bool TerrainRay(Vector3 origin, Vector3 unitDir, float maxDistance, out ColliderProxy terrain, out float distance, out Vector3 normal)
    {
        terrain = null!;
        distance = maxDistance;
        normal = default;
        bool found = false;
        for (int i = 0; i < _terrains.Count; i++)
        {
            var p = _terrains[i];
            if (!CandidateCollider(p) || (_queryMask & (1 << (p.Collider.GameObject.Layer & 31))) == 0) continue;
            var body = p.HostBody!;
            var q = body.Orientation.Q();
            var inv = Quaternion.Inverse(q);
            var o = Vector3.Transform(origin - body.Position.V(), inv);
            var d = Vector3.Transform(unitDir, inv);
            if (!p.Terrain!.RayCast(o, d, distance, out float lambda, out var n) || lambda >= distance) continue;
            found = true;
            terrain = p;
            distance = lambda;
            normal = Vector3.Transform(n, q);
        }
        return found;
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
        if (len < 1e-6f) { hit = default; return false; }
        return Raycast(start, d / len, out hit, len, mask, triggers);
    }

    private bool SweepSphere(float radius, Vector3 origin, Vector3 unitDir, float maxDistance,
        out ColliderProxy proxy, out Vector3 point, out Vector3 normal, out float distance)
    {
        TerrainUnderSweep(origin, unitDir, maxDistance, new Vector3(radius));
        var test = new SweepTest<SupportPrimitives.Sphere> { Support = SupportPrimitives.CreateSphere(radius) };
        bool found = TreeCast(ref test, origin, unitDir, maxDistance, new Vector3(radius), out var shape, out distance, out var n, out point);
        return Finish(found, shape, n, unitDir, out proxy, out normal);
    }

    /// <summary>Sweeps an upright capsule (for the character); the caller has begun the query.</summary>
    private bool SweepCapsule(float radius, float halfMiddle, Vector3 centre, Vector3 unitDir, float maxDistance,
        out ColliderProxy proxy, out Vector3 point, out Vector3 normal, out float distance)
    {
        if (halfMiddle <= 0) return SweepSphere(radius, centre, unitDir, maxDistance, out proxy, out point, out normal, out distance);
        var test = new SweepTest<SupportPrimitives.Capsule> { Support = SupportPrimitives.CreateCapsule(radius, halfMiddle) };
        var extent = new Vector3(radius, halfMiddle + radius, radius);
        TerrainUnderSweep(centre, unitDir, maxDistance, extent);
        bool found = TreeCast(ref test, centre, unitDir, maxDistance, extent, out var shape, out distance, out var n, out point);
        return Finish(found, shape, n, unitDir, out proxy, out normal);
    }

    /// <summary>A sweep needs the terrain's triangles along its path.</summary>
    private void TerrainUnderSweep(Vector3 origin, Vector3 unitDir, float maxDistance, Vector3 extent)
    {
        if (_terrains.Count == 0) return;
        // An endless sweep is cut at a long way off; no level is that wide.
        float reach = float.IsPositiveInfinity(maxDistance) ? 5000f : maxDistance;
        var end = origin + unitDir * reach;
        var min = Vector3.Min(origin, end) - extent;
        var max = Vector3.Max(origin, end) + extent;
        EnsureTerrain(new JBoundingBox(min.J(), max.J()));
    }

    private static bool Finish(bool found, IColliderShape? shape, Vector3 n, Vector3 unitDir, out ColliderProxy proxy, out Vector3 normal)
    {
        if (!found || shape == null)
        {
            proxy = null!;
            normal = default;
            return false;
        }
        proxy = shape.Owner;
        // The sweep reports the normal pointing into the hit shape; callers want it facing the caster.
        float len = n.Length();
        n = len > 1e-9f ? n / len : -unitDir;
        if (Vector3.Dot(n, unitDir) > 0) n = -n;
        normal = n;
        return true;
    }
}
