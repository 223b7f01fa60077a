/*
 * Keeps an object's name, components and active state, and finds components on the object, below
 * it or above it. Attach binds a new component, lists it and announces it to the world, while
 * cloning lists its copies through AddExisting and announces them afterwards. SetActive and
 * OnParentChanged both lead to UpdateHierarchyActivity, which recomputes the cached activity from
 * the parent and carries a change down to the children. Lookups pass over components marked
 * destroyed but still listed.
 */
using Umbrel.Engine.Scenes;
namespace Umbrel.Engine.Core;

/// <summary>A named object of a scene: a transform plus components.</summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    /// <summary>
    /// The object's own flag combined with its ancestors' flags, stored so that reading it needs no
    /// climb up the tree.
    /// </summary>
    private bool _activeInHierarchy;

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }
    public Scene Scene { get; internal set; }
    public World World => Scene.World;
    public bool IsDestroyed { get; internal set; }
    internal bool PendingDestroy { get; set; }

    internal GameObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
        // A new object has no parent and is active itself, so this matches what
        // UpdateHierarchyActivity would compute.
        _activeInHierarchy = true;
    }

    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        UpdateHierarchyActivity();
    }

    internal void OnParentChanged() => UpdateHierarchyActivity();

    private void UpdateHierarchyActivity()
    {
        var parent = Transform.Parent;
        // Reads the parent's cached value, so a parent must be updated before its children. With
        // the parent off, a child whose own flag is on gets false, and it returns to true with the
        // parent; a child switched off itself stays off.
        bool now = _activeSelf && (parent == null || parent.GameObject._activeInHierarchy);
        // Children depend on this object only through the cached value, so if it is unchanged
        // nothing below needs a visit.
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        Scene.World.OnActivityChanged(this, now);
        // Loops over a snapshot, so a change to the child list during the updates does not disturb
        // the loop.
        foreach (var child in Transform.Children.ToArray()) child.GameObject.UpdateHierarchyActivity();
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        var c = (Component)(Activator.CreateInstance(type) ?? throw new InvalidOperationException(type.Name));
        Attach(c);
        return c;
    }

    /// <summary>
    /// Binding comes first because a component's World, Transform and Name throw until it has an
    /// owner.
    /// </summary>
    internal void Attach(Component c)
    {
        c.Bind(this);
        _components.Add(c);
        Scene.World.OnComponentAdded(c);
    }

    /// <summary>Adds an already bound component without announcing it (cloning announces later).</summary>
    internal void AddExisting(Component c) => _components.Add(c);

    internal void RemoveComponentInternal(Component c) => _components.Remove(c);

    /// <summary>
    /// Returns the first match in list order. T may also be an interface or a base class.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    /// <summary>
    /// When this returns false, component is null in spite of its non-nullable type.
    /// </summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>
    /// Searches depth first, the object itself before its children. Unless inactive ones are
    /// included, an inactive object ends the search of its whole branch.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list.ToArray();

        static void Collect(GameObject go, List<T> into, bool inactive)
        {
            if (!inactive && !go.ActiveInHierarchy) return;
            foreach (var c in go._components) if (c is T t && !c.IsDestroyed) into.Add(t);
            foreach (var child in go.Transform.Children) Collect(child.GameObject, into, inactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object, not at its parent, and does not check whether the objects are
        // active.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Sends a named message to every behaviour of this object that has a public or private
    /// parameterless operation of that name.</summary>
    public void SendMessage(string methodName, bool receiverRequired = true)
        => Scene.World.Messages.Send(this, methodName, receiverRequired);

    /// <summary>Makes the first <see cref="SendMessage"/> of that name to this object as cheap as the next ones (call it at load).</summary>
    public void PrepareMessage(string methodName) => Scene.World.Messages.Prepare(this, methodName);

    public override string ToString() => Name;
}
