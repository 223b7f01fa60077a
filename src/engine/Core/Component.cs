using System.Numerics;

namespace Umbrel.Engine.Core;

/// <summary>Anything attached to a game object.</summary>
public abstract class Component
{
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
    public Transform Transform => GameObject.Transform;
    public World World => GameObject.Scene.World;
    public bool IsDestroyed { get; internal set; }
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;

    internal void Bind(GameObject go) => _gameObject = go;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>() where T : class => GameObject.GetComponentInChildren<T>();

    /// <summary>True while this component takes part in frame, physics and collision steps.</summary>
    public virtual bool IsActiveAndEnabled => !IsDestroyed && _gameObject != null && _gameObject.ActiveInHierarchy;

    /// <summary>Engine hook: the component joined a world (also after cloning).</summary>
    internal virtual void OnAttached() { }
    /// <summary>Engine hook: the component or its object was destroyed.</summary>
    internal virtual void OnDetached() { }
    /// <summary>Engine hook: the object's activity in the hierarchy changed.</summary>
    internal virtual void OnActivityChanged(bool active) { }
    /// <summary>Called on the clone right after its fields were copied from the original.</summary>
    protected virtual void OnCloned(Component original) { }
    internal void CallOnCloned(Component original) => OnCloned(original);

    public override string ToString() => _gameObject == null ? GetType().Name : $"{GetType().Name} on {_gameObject.Name}";

    protected static Vector3 V(float x, float y, float z) => new(x, y, z);
}
