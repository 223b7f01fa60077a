/*
 * Copies a GameObject with its components and children in phases. CopyObject first builds the
 * whole hierarchy and records every original with its copy in a map; Remap then redirects the
 * copied fields through that map; the OnCloned calls and the world's OnComponentAdded come last.
 * The order matters because a component may refer to an object that is copied after it, so no
 * field can be redirected until the map is complete.
 */
using System.Numerics;
using System.Reflection;

namespace Umbrel.Engine;

/// <summary>Deep copies of objects: children, components and their field values.</summary>
internal static class Cloning
{
    private const BindingFlags FieldFlags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    /// <summary>
    /// MemberwiseClone is protected on object, so reflection is the way to call it on a component
    /// from here.
    /// </summary>
    private static readonly MethodInfo MemberwiseCloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static GameObject Clone(World world, GameObject original, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        // Compared by reference, so two distinct objects that count as equal still get separate
        // entries.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        world.BeginCloning();
        GameObject copy;
        try
        {
            copy = CopyObject(world, original, parent, map, pairs);
            // Position is set after parenting, so the argument is a world position even when a
            // parent is given.
            if (position != null) copy.Transform.Position = position.Value;
            if (rotation != null) copy.Transform.Rotation = rotation.Value;
            // References that point inside the cloned hierarchy are redirected to the copies.
            foreach (var (_, to) in pairs) Remap(to, map);
            foreach (var (from, to) in pairs) to.CallOnCloned(from);
            foreach (var (_, to) in pairs) world.OnComponentAdded(to);
        }
        finally { world.EndCloning(); }
        return copy;
    }

    private static GameObject CopyObject(World world, GameObject src, Transform? parent, Dictionary<object, object> map,
        List<(Component, Component)> pairs)
    {
        // Only a root copied to a root gets the suffix: "Crate" becomes "Crate(Clone)", while its
        // children arrive here with a parent and keep their names.
        var go = world.CurrentScene.Create(src.Name + (parent == null && src.Transform.Parent == null ? "(Clone)" : ""));
        go.Tag = src.Tag;
        go.Layer = src.Layer;
        map[src] = go;
        map[src.Transform] = go.Transform;
        go.Transform.LocalPosition = src.Transform.LocalPosition;
        go.Transform.LocalRotation = src.Transform.LocalRotation;
        go.Transform.LocalScale = src.Transform.LocalScale;
        if (parent != null) go.Transform.SetParent(parent, worldPositionStays: false);
        else if (src.Transform.Parent != null)
        {
            // The local values were relative to a parent the copy lacks. With an unrotated,
            // unscaled parent at x = 10 and a local x of 2, the copy would land at 2 instead of
            // 12.
            go.Transform.Position = src.Transform.Position;
            go.Transform.Rotation = src.Transform.Rotation;
        }
        if (!src.ActiveSelf) go.SetActive(false);
        foreach (var c in src.Components)
        {
            if (c.IsDestroyed) continue;
            var copy = (Component)MemberwiseCloneMethod.Invoke(c, null)!;
            ResetEngineState(copy);
            copy.Bind(go);
            go.AddExisting(copy);
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var child in src.Transform.Children.ToArray())
            CopyObject(world, child.GameObject, go.Transform, map, pairs);
        return go;
    }

    private static void ResetEngineState(Component c)
    {
        c.IsDestroyed = false;
        // The shallow copy brought the original's lifecycle flags along; left set, they would mark
        // the copy as already awake and started.
        if (c is Behaviour b) { b.Awoken = false; b.Started = false; b.EnabledCalled = false; }
    }

    private static void Remap(Component c, Dictionary<object, object> map)
    {
        // Reflection on a derived type leaves out the private fields of its bases, so each level
        // is visited with DeclaredOnly. The walk stops before Component, whose own fields stay
        // untouched.
        for (var t = c.GetType(); t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(FieldFlags | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly && f.FieldType.IsValueType) continue;
                var v = f.GetValue(c);
                if (v == null) continue;
                if (map.TryGetValue(v, out var mapped)) { f.SetValue(c, mapped); continue; }
                if (v is Array arr)
                {
                    // Arrays are the clone's own, as if copied field by field.
                    var copy = (Array)arr.Clone();
                    f.SetValue(c, copy);
                    if (arr.GetType().GetElementType()!.IsValueType) continue;
                    for (int i = 0; i < copy.Length; i++)
                    {
                        var item = copy.GetValue(i);
                        // Items outside the hierarchy stay shared: {A, null, X} with only A cloned
                        // becomes {copy of A, null, X}.
                        if (item != null && map.TryGetValue(item, out var m)) copy.SetValue(m, i);
                    }
                }
            }
        }
    }
}
