/*
 * Copies a game object, its components and its children into the world's current scene. Clone
 * works in passes: CopyObject builds the whole hierarchy and fills a map from each original
 * object, transform and component to its copy, Remap redirects the copies' fields through that
 * map, then the OnCloned hooks run, and last the components are announced to the world.
 * Redirecting has to wait for the complete map, because a field may refer to a child that is
 * copied later than its holder.
 */
using System.Numerics;
using System.Reflection;

namespace Umbrel.Engine.Core;

/// <summary>Deep copies of objects: children, components and their field values.</summary>
internal static class Cloning
{
    private const BindingFlags FieldFlags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly MethodInfo MemberwiseCloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static GameObject Clone(World world, GameObject original, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        // Compared by reference, so a field value that merely equals an original is not mistaken
        // for it.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        world.BeginCloning();
        GameObject copy;
        try
        {
            copy = CopyObject(world, original, parent, map, pairs);
            // Set after parenting and through the world-space properties, so a given position or
            // rotation replaces the one copied from the original.
            if (position != null) copy.Transform.Position = position.Value;
            if (rotation != null) copy.Transform.Rotation = rotation.Value;
            // References that point inside the cloned hierarchy are redirected to the copies.
            foreach (var (_, to) in pairs) Remap(to, map);
            // Runs as a loop of its own so that each hook already finds the fields of all copies
            // redirected, and no copy has been announced yet.
            foreach (var (from, to) in pairs) to.CallOnCloned(from);
            foreach (var (_, to) in pairs) world.OnComponentAdded(to);
        }
        finally { world.EndCloning(); }
        return copy;
    }

    private static GameObject CopyObject(World world, GameObject src, Transform? parent, Dictionary<object, object> map,
        List<(Component, Component)> pairs)
    {
        // Only a root cloned without a new parent gets the suffix: "Crate" becomes "Crate(Clone)",
        // while a child, or a clone placed under a parent, keeps its name.
        var go = world.CurrentScene.Create(src.Name + (parent == null && src.Transform.Parent == null ? "(Clone)" : ""));
        go.Tag = src.Tag;
        go.Layer = src.Layer;
        map[src] = go;
        map[src.Transform] = go.Transform;
        go.Transform.LocalPosition = src.Transform.LocalPosition;
        go.Transform.LocalRotation = src.Transform.LocalRotation;
        go.Transform.LocalScale = src.Transform.LocalScale;
        // Under a parent the copied local values are kept as they are. A child cloned without a
        // parent becomes a root, so it takes over the original's world position and rotation
        // instead; its scale stays the local one.
        if (parent != null) go.Transform.SetParent(parent, worldPositionStays: false);
        else if (src.Transform.Parent != null)
        {
            go.Transform.Position = src.Transform.Position;
            go.Transform.Rotation = src.Transform.Rotation;
        }
        if (!src.ActiveSelf) go.SetActive(false);
        foreach (var c in src.Components)
        {
            if (c.IsDestroyed) continue;
            // Copies every field, private ones included, without running a constructor. References
            // are still shared with the original at this point, and the owner is still the old
            // object until Bind replaces it.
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

    /// <summary>
    /// The memberwise copy brings the original's life-cycle flags along. They are cleared so that
    /// the clone counts as not yet awoken, enabled or started; the enabled setting itself is kept.
    /// </summary>
    private static void ResetEngineState(Component c)
    {
        c.IsDestroyed = false;
        if (c is Behaviour b) { b.Awoken = false; b.Started = false; b.EnabledCalled = false; }
    }

    private static void Remap(Component c, Dictionary<object, object> map)
    {
        // Climbs the base classes one by one, since reflection does not report a base class's
        // private fields on the derived type. It stops before Component, whose owner field Bind
        // has already set.
        for (var t = c.GetType(); t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(FieldFlags | BindingFlags.DeclaredOnly))
            {
                // A readonly value was already duplicated by the memberwise copy. Readonly
                // references go on, so a readonly list is replaced by its copy too.
                if (f.IsInitOnly && f.FieldType.IsValueType) continue;
                var v = f.GetValue(c);
                if (v == null) continue;
                if (map.TryGetValue(v, out var mapped)) { f.SetValue(c, mapped); continue; }
                // Null means the value is no supported collection, and the field keeps sharing the
                // original's instance.
                var copy = CopyCollection(v, map);
                if (copy != null) f.SetValue(c, copy);
            }
        }
    }

    /// <summary>
    /// The clone gets its own arrays and collections, as if copied field by field; entries that point
    /// inside the cloned hierarchy point into the copy. Returns null for anything that is not a collection.
    /// </summary>
    private static object? CopyCollection(object v, Dictionary<object, object> map)
    {
        var type = v.GetType();
        if (v is Array arr)
        {
            // The copy is shallow: elements outside the cloned hierarchy are the same instances as
            // in the original array.
            var copy = (Array)arr.Clone();
            if (!type.GetElementType()!.IsValueType)
                for (int i = 0; i < copy.Length; i++)
                {
                    var item = copy.GetValue(i);
                    if (item != null && map.TryGetValue(item, out var m)) copy.SetValue(m, i);
                }
            return copy;
        }
        if (!type.IsGenericType) return null;
        var def = type.GetGenericTypeDefinition();
        if (def == typeof(List<>))
        {
            var list = (System.Collections.IList)Activator.CreateInstance(type, v)!;
            for (int i = 0; i < list.Count; i++)
            {
                var item = list[i];
                if (item != null && map.TryGetValue(item, out var m)) list[i] = m;
            }
            return list;
        }
        // The comparer is handed on because the new collection would otherwise use the default one
        // and could match keys differently.
        if (def == typeof(Dictionary<,>) || def == typeof(HashSet<>))
            return Activator.CreateInstance(type, v, type.GetProperty("Comparer")!.GetValue(v));
        if (def == typeof(Queue<>)) return Activator.CreateInstance(type, v);
        if (def == typeof(Stack<>))
        {
            // A stack enumerates from the top; refill it bottom first.
            var items = new List<object?>();
            foreach (var item in (System.Collections.IEnumerable)v) items.Add(item);
            var stack = Activator.CreateInstance(type)!;
            var push = type.GetMethod("Push")!;
            for (int i = items.Count - 1; i >= 0; i--) push.Invoke(stack, new[] { items[i] });
            return stack;
        }
        return null;
    }
}
