/*
 * Makes missing terrain triangles around a region about to be touched. Near grows a body's merged
 * box by its possible travel and passes it to Ensure, which turns it into each terrain's frame,
 * has the missing tiles there made and registers their shapes. Tiles already made yield nothing,
 * so repeated calls over the same ground add no shapes.
 */
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Umbrel.Engine.Physics.Internal;

/// <summary>Makes the terrain tiles that a body, a character or a sweep is about to touch.</summary>
internal sealed class TerrainStreamer
{
    private readonly BodyRegistry _registry;
    private readonly List<RigidBodyShape> _newShapes = new();

    public TerrainStreamer(BodyRegistry registry) { _registry = registry; }

    /// <summary>The tiles a body may touch during the coming step.</summary>
    public void Near(BodyProxy bp, float dt)
    {
        var body = bp.Body!;
        var shapes = body.Shapes;
        if (shapes.Count == 0) return;
        var box = shapes[0].WorldBoundingBox;
        for (int i = 1; i < shapes.Count; i++)
        {
            var other = shapes[i].WorldBoundingBox;
            box = JBoundingBox.CreateMerged(box, other);
        }
        // Covers travel in any direction plus a fixed margin: speed 20 with dt 0.02 grows each
        // side by 0.9.
        float reach = body.Velocity.Length() * dt + 0.5f;
        Ensure(new JBoundingBox(box.Min - new JVector(reach), box.Max + new JVector(reach)));
    }

    /// <summary>The triangles of every terrain tile under a world box.</summary>
    public void Ensure(JBoundingBox worldBox)
    {
        var terrains = _registry.Terrains;
        for (int i = 0; i < terrains.Count; i++)
        {
            var p = terrains[i];
            var body = p.HostBody!;
            var local = ToLocalBox(worldBox, body.Position, body.Orientation);
            _newShapes.Clear();
            p.Terrain!.Build(p, local, _newShapes);
            if (_newShapes.Count == 0) continue;
            // Build has already marked these tiles as made, so a batch dropped here would not be
            // offered again.
            _registry.AddTerrainShapes(p, _newShapes);
        }
    }

    private static JBoundingBox ToLocalBox(JBoundingBox box, JVector position, JQuaternion orientation)
    {
        if (orientation == JQuaternion.Identity) return new JBoundingBox(box.Min - position, box.Max - position);
        // Starts inside out, so the first corner sets both ends.
        var result = new JBoundingBox(new JVector(float.MaxValue), new JVector(float.MinValue));
        for (int c = 0; c < 8; c++)
        {
            // The bits of c pick the corner: 5 takes max X, min Y, max Z.
            var corner = new JVector((c & 1) != 0 ? box.Max.X : box.Min.X, (c & 2) != 0 ? box.Max.Y : box.Min.Y, (c & 4) != 0 ? box.Max.Z : box.Min.Z);
            var local = JVector.ConjugatedTransform(corner - position, orientation);
            JBoundingBox.AddPointInPlace(ref result, local);
        }
        return result;
    }
}
