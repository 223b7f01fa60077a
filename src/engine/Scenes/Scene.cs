using Umbrel.Engine.Core;
namespace Umbrel.Engine.Scenes;

/// <summary>The objects of the loaded scene.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _objects = new();

    public World World { get; }
    public string Name { get; }
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; }

    internal Scene(World world, string name, int buildIndex)
    {
        World = world; Name = name; BuildIndex = buildIndex;
    }

    /// <summary>Every live object, in creation order.</summary>
    public IReadOnlyList<GameObject> Objects => _objects;

    public IEnumerable<GameObject> RootObjects
    {
        get { foreach (var o in _objects) if (o.Transform.Parent == null) yield return o; }
    }

    /// <summary>Creates an object, optionally under a parent (local pose zero).</summary>
    public GameObject Create(string name, Transform? parent = null)
    {
        var go = new GameObject(this, name);
        _objects.Add(go);
        if (parent != null) go.Transform.SetParent(parent, worldPositionStays: false);
        return go;
    }

    internal void Remove(GameObject go) => _objects.Remove(go);
    internal void Clear() => _objects.Clear();
}
