/*
 * Reads a collider's settings and transform and leaves the resulting geometry on its proxy,
 * expressed relative to the given body frame. Meshes become one triangle shape each per face and
 * terrains a tile set, both with their own placement; the other kinds become a single primitive
 * whose world pose is worked out first and then moved into the frame.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Umbrel.Engine.Core;

namespace Umbrel.Engine.Physics.Internal;

/// <summary>Turns a collider's settings into physics shapes, posed in the frame of the body that holds them.</summary>
internal static class ShapeBuilder
{
    /// <summary>
    /// Floor for primitive sizes, so a zero size or scale still gives a shape with some thickness.
    /// </summary>
    private const float MinExtent = 1e-3f;

    /// <summary>Adds the collider's shapes to <see cref="ColliderProxy.Shapes"/>; false when it has no geometry.</summary>
    public static bool Build(ColliderProxy p, Vector3 framePosition, Quaternion frameRotation)
    {
        var c = p.Collider;
        var t = c.Transform;
        var inv = Quaternion.Inverse(frameRotation);

        // These two return early because they place their own geometry; only primitives go on to
        // the shared pose code below.
        switch (c)
        {
            case MeshCollider mc:
                return mc.Mesh != null && AddTriangles(p, mc.Mesh.Vertices, mc.Mesh.Triangles, t, c.Center, framePosition, inv);
            case TerrainCollider tc:
                if (tc.HeightField == null) return false;
                // Only Terrain is set here: true comes back with nothing added to Shapes.
                p.Terrain = new TerrainTiles(tc.HeightField, t, c.Center, framePosition, frameRotation);
                return true;
        }

        // A mirrored object has negative scale, which would turn sizes negative.
        var scale = Vector3.Abs(t.LossyScale);
        Vector3 centre;
        Quaternion rotation;
        RigidBodyShape primitive;
        switch (c)
        {
            case CharacterController cc:
                // A character stays upright and ignores scale.
                centre = t.Position + cc.Center;
                rotation = Quaternion.Identity;
                primitive = Capsule(cc.Radius, cc.Height);
                break;
            case BoxCollider b:
                centre = t.TransformPoint(c.Center);
                rotation = t.Rotation;
                primitive = new BoxShape(Vector3.Max(b.Size * scale, new Vector3(MinExtent)).J());
                break;
            case SphereCollider s:
                centre = t.TransformPoint(c.Center);
                rotation = t.Rotation;
                // A sphere cannot stretch, so the largest axis decides: radius 0.5 at scale (1, 2,
                // 3) becomes 1.5.
                primitive = new SphereShape(MathF.Max(MinExtent, s.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z))));
                break;
            case CapsuleCollider k:
                centre = t.TransformPoint(c.Center);
                rotation = t.Rotation;
                primitive = Capsule(k.Radius * MathF.Max(scale.X, scale.Z), k.Height * scale.Y);
                break;
            default:
                return false;
        }

        // Undoes the frame's position, then its rotation; the order matters, since the offset is
        // still in world axes.
        var local = Vector3.Transform(centre - framePosition, inv);
        var localRotation = Quaternion.Normalize(inv * rotation);
        p.Shapes.Add(new PosedShape(p, primitive, local.J(), JitterMath.Matrix(localRotation)));
        return true;
    }

    /// <summary>A capsule of full height <paramref name="height"/> along y; a sphere when too short for a middle.</summary>
    public static RigidBodyShape Capsule(float radius, float height)
    {
        // Raised before the middle is computed, so the middle matches the radius really used.
        radius = MathF.Max(MinExtent, radius);
        // Height includes both round caps: radius 0.4 and height 1.8 leave a middle of 1.0, while
        // height 0.8 leaves none and gives a sphere.
        float middle = height - 2f * radius;
        return middle > MinExtent ? new CapsuleShape(radius, middle) : new SphereShape(radius);
    }

    private static bool AddTriangles(ColliderProxy p, Vector3[] vertices, int[] triangles, Transform t, Vector3 offset,
        Vector3 framePosition, Quaternion inv)
    {
        // Fewer than three of either cannot form a triangle, so the collider counts as having no
        // geometry.
        if (vertices.Length < 3 || triangles.Length < 3) return false;
        var local = new JVector[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
            local[i] = Vector3.Transform(t.TransformPoint(vertices[i] + offset) - framePosition, inv).J();
        // Leftover indices that do not fill a triangle are dropped: 8 become 6.
        int count = triangles.Length / 3 * 3;
        return AddMesh(p, local, triangles.AsSpan(0, count));
    }

    private static bool AddMesh(ColliderProxy p, ReadOnlySpan<JVector> vertices, ReadOnlySpan<int> indices)
    {
        var mesh = new TriangleMesh(vertices, indices, true);
        // Counted on the built mesh, not the input; zero makes Build report no geometry.
        int n = mesh.Indices.Length;
        for (int i = 0; i < n; i++) p.Shapes.Add(new ColliderTriangle(p, mesh, i));
        return n > 0;
    }
}
