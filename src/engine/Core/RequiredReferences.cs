using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Umbrel.Engine.Platform;

namespace Umbrel.Engine.Core;

/// <summary>
/// Warns about the <see cref="RequiredReferenceAttribute"/> fields a scene left empty, once per
/// component, before its first Start: a missing link then shows in the log instead of silently
/// doing nothing behind a null check.
/// </summary>
internal static class RequiredReferences
{
    // Worlds run side by side in tests, so the per-type cache is shared safely.
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Marked = new();

    /// <summary>Finds the component's marked fields and reads each once, when it is added: the first look at a type
    /// allocates, and a component the level wakes late (the game-over box) would do it in play.</summary>
    public static void Prepare(Behaviour b)
    {
        var fields = Marked.GetOrAdd(b.GetType(), static t => FindMarked(t));
        for (int i = 0; i < fields.Length; i++) fields[i].GetValue(b);
    }

    public static void WarnUnset(Behaviour b, Log log)
    {
        var fields = Marked.GetOrAdd(b.GetType(), static t => FindMarked(t));
        for (int i = 0; i < fields.Length; i++)
            if (IsEmpty(fields[i].GetValue(b))) log.Warning(WarningText(b, fields[i].Name));
    }

    public static string WarningText(Behaviour b, string field)
        => $"{b.GetType().Name} on \"{b.GameObject.Name}\": field {field} is not set";

    private static bool IsEmpty(object? value) => value switch
    {
        null => true,
        ICollection c => c.Count == 0,
        _ => false,
    };

    private static FieldInfo[] FindMarked(Type type)
    {
        var found = new List<FieldInfo>();
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.FieldType.IsValueType && f.IsDefined(typeof(RequiredReferenceAttribute), false)) found.Add(f);
        return found.ToArray();
    }
}
