using System.Numerics;

namespace Umbrel.Engine.Physics.Internal;

/// <summary>
/// Finds the nearest accepted shape along a cast. Static colliders are searched in our own trees;
/// the few shapes that move (bodies, moved statics, characters) one by one. The library's own tree
/// casts follow the whole line through the tree, so a 30 m ray in a wide forest paid for its width.
/// </summary>
internal sealed class ShapeCaster
{
    private readonly BodyRegistry _registry;
    private readonly CastFilter _filter;

    public ShapeCaster(BodyRegistry registry, CastFilter filter)
    {
        _registry = registry;
        _filter = filter;
    }

    /// <summary>
    /// The nearest shape the running query accepts along <paramref name="dir"/> (a unit vector) within
    /// <paramref name="maxDistance"/>; <paramref name="extent"/> is the half size of the swept shape's box (zero for a ray).
    /// </summary>
    public bool Cast<T>(ref T test, Vector3 origin, Vector3 dir, float maxDistance, Vector3 extent,
        out IColliderShape hitShape, out float hitDistance, out Vector3 hitNormal, out Vector3 hitPoint) where T : struct, ILeafTest
    {
        var cast = new CastState(origin, dir, extent, maxDistance, _filter);
        _registry.StaticTrees.Cast(ref test, ref cast);
        var movers = _registry.Movers;
        for (int i = 0; i < movers.Count; i++)
        {
            var shapes = movers[i].Shapes;
            for (int k = 0; k < shapes.Count; k++) cast.OfferUnsorted(ref test, shapes[k]);
        }
        var bodies = _registry.Bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i].Body;
            if (body == null) continue;
            var shapes = body.Shapes;
            for (int k = 0; k < shapes.Count; k++) cast.OfferUnsorted(ref test, shapes[k]);
        }
        hitShape = cast.Shape!;
        hitDistance = cast.Best;
        hitNormal = cast.Normal;
        hitPoint = cast.Point;
        return cast.Shape != null;
    }
}
