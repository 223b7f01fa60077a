namespace Umbrel.Engine.Scenes;

/// <summary>A scene of the build list: its name and the builder that fills it with objects.</summary>
public sealed record SceneEntry(string Name, Action<Scene> Build);

/// <summary>The scenes of the game by build index.</summary>
public sealed class BuildList
{
    private readonly List<SceneEntry?> _entries = new();

    public int Count => _entries.Count;

    public BuildList Add(int index, string name, Action<Scene> build)
    {
        while (_entries.Count <= index) _entries.Add(null);
        _entries[index] = new SceneEntry(name, build);
        return this;
    }

    public SceneEntry? Get(int index) => index >= 0 && index < _entries.Count ? _entries[index] : null;

    public int IndexOf(string name)
    {
        for (int i = 0; i < _entries.Count; i++) if (_entries[i]?.Name == name) return i;
        return -1;
    }

    public IEnumerable<(int Index, string Name)> All
    {
        get { for (int i = 0; i < _entries.Count; i++) if (_entries[i] != null) yield return (i, _entries[i]!.Name); }
    }
}
