using System.Numerics;
using Umbrel.Engine.Core;
using Umbrel.Engine.Rendering;
using Umbrel.Engine.Scenes;

namespace Umbrel.Game.Assets;

/// <summary>One mesh drawn with one material.</summary>
public sealed record ModelPart(string Name, Mesh Mesh, Material Material);

/// <summary>
/// A generated object made of parts (a tree: trunk and foliage). Meshes and materials are shared by
/// every placement; clone a material before changing it on one object only.
/// Origin at the base, centred; +z is the front.
/// </summary>
public sealed class Model
{
    public Model(string name, params ModelPart[] parts) { Name = name; Parts = parts; }

    public string Name { get; }
    public IReadOnlyList<ModelPart> Parts { get; }

    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
            foreach (var p in Parts) { var b = p.Mesh.Bounds; min = Vector3.Min(min, b.Min); max = Vector3.Max(max, b.Max); }
            return Parts.Count == 0 ? (Vector3.Zero, Vector3.Zero) : (min, max);
        }
    }

    public int TriangleCount
    {
        get { int n = 0; foreach (var p in Parts) n += p.Mesh.Triangles.Length / 3; return n; }
    }

    /// <summary>
    /// Creates an object named <paramref name="name"/> with one renderer per part (on child objects
    /// named after the parts when there are several). Colliders are left to the caller.
    /// </summary>
    public GameObject Spawn(Scene scene, string name, Vector3 position, Quaternion rotation, Transform? parent = null, bool isStatic = true)
    {
        var root = scene.Create(name, parent);
        root.Transform.Position = position;
        root.Transform.Rotation = rotation;
        if (Parts.Count == 1)
        {
            var r = root.AddComponent<MeshRenderer>();
            r.Mesh = Parts[0].Mesh; r.Material = Parts[0].Material; r.Static = isStatic;
            return root;
        }
        foreach (var part in Parts)
        {
            var child = scene.Create(part.Name, root.Transform);
            var r = child.AddComponent<MeshRenderer>();
            r.Mesh = part.Mesh; r.Material = part.Material; r.Static = isStatic;
        }
        return root;
    }
}
