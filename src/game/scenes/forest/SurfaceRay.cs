using System.Numerics;
using Umbrel.Engine.Core;
using Umbrel.Engine.Rendering;

namespace Umbrel.Game.Scenes.Forest;

/// <summary>
/// Where a ray first meets what is drawn of an object (its meshes and its children's), not its collider:
/// a trunk's bark bulges past the round collider it stands in, and a page pinned to the collider vanished
/// inside the bark.
/// </summary>
internal static class SurfaceRay
{
    public static bool Cast(GameObject target, Vector3 origin, Vector3 dir, float maxDistance, out float distance)
    {
        distance = maxDistance;
        bool found = false;
        foreach (var renderer in target.GetComponentsInChildren<MeshRenderer>())
        {
            var mesh = renderer.Mesh;
            if (mesh == null) continue;
            var t = renderer.Transform;
            var v = mesh.Vertices;
            var tri = mesh.Triangles;
            for (int i = 0; i + 2 < tri.Length; i += 3)
            {
                var a = t.TransformPoint(v[tri[i]]);
                var b = t.TransformPoint(v[tri[i + 1]]);
                var c = t.TransformPoint(v[tri[i + 2]]);
                if (Hit(origin, dir, a, b, c, out float d) && d < distance) { distance = d; found = true; }
            }
        }
        return found;
    }

    // Möller–Trumbore, both faces.
    private static bool Hit(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        t = 0;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-9f) return false;
        float inv = 1f / det;
        var s = o - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0 || u > 1) return false;
        var q = Vector3.Cross(s, e1);
        float w = Vector3.Dot(d, q) * inv;
        if (w < 0 || u + w > 1) return false;
        t = Vector3.Dot(e2, q) * inv;
        return t > 0;
    }
}
