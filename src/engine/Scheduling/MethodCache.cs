/*
 * Finds methods by reflection for scheduled calls, messages and routines, and tells which engine
 * steps a type overrides; both answers, misses included, are kept in static dictionaries.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Umbrel.Engine.Core;
using Umbrel.Engine.Physics;

namespace Umbrel.Engine.Scheduling;

/// <summary>Looks up a component's parameterless operations by name, once per type and name.</summary>
internal static class MethodCache
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Cache = new();

    public static MethodInfo? Find(Type type, string name) => Cache.GetOrAdd((type, name), static key =>
    {
        // Climbs one level at a time because a lookup on a derived type leaves out its bases'
        // private methods; the most derived declaration wins.
        for (var t = key.Item1; t != null; t = t.BaseType)
        {
            var m = t.GetMethod(key.Item2, Flags | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null) return m;
        }
        return null;
    });

    private static readonly ConcurrentDictionary<(Type, string), bool> OverrideCache = new();

    /// <summary>True when <paramref name="type"/> overrides the engine step <paramref name="step"/> of <see cref="Behaviour"/>.</summary>
    public static bool Overrides(Type type, string step) => OverrideCache.GetOrAdd((type, step), static key =>
    {
        // The parameter types must match the step's signature, or the lookup finds nothing.
        var m = key.Item1.GetMethod(key.Item2, Flags, key.Item2 switch
        {
            "OnTriggerEnter" or "OnTriggerExit" => new[] { typeof(Collider) },
            "OnCollisionEnter" or "OnCollisionStay" or "OnCollisionExit" => new[] { typeof(Collision) },
            _ => Type.EmptyTypes,
        });
        // A step left alone resolves to Behaviour's own declaration and gives false, as does an
        // unknown name.
        return m != null && m.DeclaringType != typeof(Behaviour);
    });
}
