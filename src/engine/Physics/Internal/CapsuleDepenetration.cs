using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Umbrel.Engine.Physics.Internal;

/// <summary>Pushes a character's capsule out of whatever it overlaps before it moves.</summary>
internal sealed class CapsuleDepenetration
{
    private readonly LibraryWorld _library;
    private readonly CastFilter _filter;
    private readonly List<IDynamicTreeProxy> _candidates = new(256); // room for a crowded spot from the start: growing it in play allocates

    public CapsuleDepenetration(LibraryWorld library, CastFilter filter)
    {
        _library = library;
        _filter = filter;
    }

    /// <summary>Pushes the capsule out of whatever it overlaps (a door swung into it, a spawn inside a wall).</summary>
    public void Apply(CharacterController c, ref Vector3 centre)
    {
        float radius = MathF.Max(1e-3f, c.Radius);
        float halfMiddle = MathF.Max(0f, c.Height * 0.5f - radius);
        var capsule = SupportPrimitives.CreateCapsule(radius, halfMiddle);
        var q = JQuaternion.Identity;
        for (int iteration = 0; iteration < 4; iteration++)
        {
            var ext = new JVector(radius, halfMiddle + radius, radius);
            var pos = centre.J();
            var box = new JBoundingBox(pos - ext, pos + ext);
            _candidates.Clear();
            _library.World.DynamicTree.Query(_candidates, box);
            var push = Vector3.Zero;
            for (int i = 0; i < _candidates.Count; i++)
            {
                if (!_filter.Accepts(_candidates[i]) || _candidates[i] is not RigidBodyShape shape) continue;
                var body = shape.RigidBody;
                var qb = body.Orientation;
                var pb = body.Position;
                if (!NarrowPhase.Collision(capsule, shape, q, qb, pos, pb, out _, out _, out var n, out float depth)) continue;
                if (depth <= 1e-4f) continue;
                var outward = -n.V() * depth;
                if (outward.LengthSquared() > push.LengthSquared()) push = outward;
            }
            if (push == Vector3.Zero) break;
            centre += push * 1.01f;
        }
        // Kept between calls, the last query's shapes would hold on to whatever they belong to, a whole unloaded scene too.
        _candidates.Clear();
    }
}
