/*
 * Holds debug text by category and name in nested sorted dictionaries, which Set and Remove edit
 * and Categories reads in ordinal order.
 */
namespace Umbrel.Engine.Platform;

/// <summary>The on-screen debug panel: named entries grouped by category, hidden by default.</summary>
public sealed class DebugPanel
{
    private readonly SortedDictionary<string, SortedDictionary<string, string>> _entries = new(StringComparer.Ordinal);
    public bool Visible { get; set; }

    public void Set(string category, string name, string value)
    {
        if (!_entries.TryGetValue(category, out var c)) _entries[category] = c = new(StringComparer.Ordinal);
        c[name] = value;
    }

    /// <summary>
    /// An unknown category or name is ignored; a category emptied here stays listed.
    /// </summary>
    public void Remove(string category, string name) { if (_entries.TryGetValue(category, out var c)) c.Remove(name); }

    public IEnumerable<(string Category, IReadOnlyDictionary<string, string> Entries)> Categories
    {
        // Yields live dictionaries, not copies, so adding a category mid-loop makes the
        // enumeration throw.
        get { foreach (var kv in _entries) yield return (kv.Key, kv.Value); }
    }
}
