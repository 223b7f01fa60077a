using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Umbrel.Engine.Physics.Internal;

/// <summary>
/// Ray, sphere and capsule casts that return the first hit. A cast that starts inside a collider
/// does not report that collider. Terrains are hit by rays through their height fields directly,
/// tiles made or not; a sweep first makes the tiles along its path.
/// </summary>
internal sealed class CastQueries
{
    private readonly BodyRegistry _registry;
    private readonly TerrainStreamer _terrain;
    private readonly ShapeCaster _caster;

    public CastQueries(BodyRegistry registry, TerrainStreamer terrain, CastFilter filter)
    {
        _registry = registry;
        _terrain = terrain;
        Filter = filter;
        _caster = new ShapeCaster(registry, filter);
    }

    /// <summary>The settings of the running query, shared by every cast it makes.</summary>
    public CastFilter Filter { get; }

    /// <summary>Applies pending changes and sets up a query; false when it can hit nothing.</summary>
    public bool Begin(LayerMask? mask, TriggerInteraction triggers)
    {
        _registry.Flush();
        return Filter.Begin(mask, triggers, null);
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, LayerMask? mask, TriggerInteraction triggers)
    {
        hit = default;
        if (!(maxDistance > 0) || !Direction(direction, out var d) || !Begin(mask, triggers)) return false;
        var test = new RayTest();
        bool found = _caster.Cast(ref test, origin, d, maxDistance, Vector3.Zero, out var shape, out float distance, out var normal, out _);
        var owner = found ? shape.Owner : null;
        if (_registry.Terrains.Count > 0 && TerrainRay(origin, d, found ? distance : maxDistance, out var terrain, out float td, out var tn))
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

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, LayerMask? mask, TriggerInteraction triggers)
    {
        if (!(radius > 0)) return Raycast(origin, direction, out hit, maxDistance, mask, triggers);
        hit = default;
        if (!(maxDistance > 0) || !Direction(direction, out var d) || !Begin(mask, triggers)) return false;
        if (!SweepSphere(radius, origin, d, maxDistance, out var proxy, out var point, out var normal, out float lambda)) return false;
        hit.Point = point;
        hit.Normal = normal;
        hit.Distance = lambda;
        hit.Collider = proxy.Collider;
        return true;
    }

    /// <summary>A short ray within the running query (the character's look at the surface under a contact).</summary>
    public bool Ray(Vector3 origin, Vector3 unitDir, float maxDistance, out Vector3 normal)
    {
        var test = new RayTest();
        return _caster.Cast(ref test, origin, unitDir, maxDistance, Vector3.Zero, out _, out _, out normal, out _);
    }

    /// <summary>Sweeps an upright capsule (for the character) within the running query.</summary>
    public bool SweepCapsule(float radius, float halfMiddle, Vector3 centre, Vector3 unitDir, float maxDistance,
        out ColliderProxy proxy, out Vector3 point, out Vector3 normal, out float distance)
    {
        if (halfMiddle <= 0) return SweepSphere(radius, centre, unitDir, maxDistance, out proxy, out point, out normal, out distance);
        var test = new SweepTest<SupportPrimitives.Capsule> { Support = SupportPrimitives.CreateCapsule(radius, halfMiddle) };
        var extent = new Vector3(radius, halfMiddle + radius, radius);
        TerrainUnderSweep(centre, unitDir, maxDistance, extent);
        bool found = _caster.Cast(ref test, centre, unitDir, maxDistance, extent, out var shape, out distance, out var n, out point);
        return Finish(found, shape, n, unitDir, out proxy, out normal);
    }

    private bool SweepSphere(float radius, Vector3 origin, Vector3 unitDir, float maxDistance,
        out ColliderProxy proxy, out Vector3 point, out Vector3 normal, out float distance)
    {
        TerrainUnderSweep(origin, unitDir, maxDistance, new Vector3(radius));
        var test = new SweepTest<SupportPrimitives.Sphere> { Support = SupportPrimitives.CreateSphere(radius) };
        bool found = _caster.Cast(ref test, origin, unitDir, maxDistance, new Vector3(radius), out var shape, out distance, out var n, out point);
        return Finish(found, shape, n, unitDir, out proxy, out normal);
    }

    /// <summary>The nearest terrain the ray meets before <paramref name="maxDistance"/>, tiles made or not.</summary>
    private bool TerrainRay(Vector3 origin, Vector3 unitDir, float maxDistance, out ColliderProxy terrain, out float distance, out Vector3 normal)
    {
        terrain = null!;
        distance = maxDistance;
        normal = default;
        bool found = false;
        var terrains = _registry.Terrains;
        for (int i = 0; i < terrains.Count; i++)
        {
            var p = terrains[i];
            if (!Filter.CandidateCollider(p) || !Filter.OnMaskedLayer(p)) continue;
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

    /// <summary>A sweep needs the terrain's triangles along its path.</summary>
    private void TerrainUnderSweep(Vector3 origin, Vector3 unitDir, float maxDistance, Vector3 extent)
    {
        if (_registry.Terrains.Count == 0) return;
        // An endless sweep is cut at a long way off; no level is that wide.
        float reach = float.IsPositiveInfinity(maxDistance) ? 5000f : maxDistance;
        var end = origin + unitDir * reach;
        var min = Vector3.Min(origin, end) - extent;
        var max = Vector3.Max(origin, end) + extent;
        _terrain.Ensure(new JBoundingBox(min.J(), max.J()));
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

    private static bool Direction(Vector3 direction, out Vector3 unit)
    {
        float len = direction.Length();
        if (!(len > 1e-8f) || float.IsInfinity(len)) { unit = default; return false; }
        unit = direction / len;
        return true;
    }
}
