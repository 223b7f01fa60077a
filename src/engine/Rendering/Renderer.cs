using Umbrel.Engine.Core;
namespace Umbrel.Engine.Rendering;

/// <summary>Anything the host draws. Switched off renderers are skipped.</summary>
public abstract class Renderer : Component
{
    private bool _enabled = true;
    private Material _material = new();

    public bool Enabled
    {
        get => _enabled;
        set { if (_enabled == value) return; _enabled = value; Changed(); }
    }

    /// <summary>The material; shared unless the scene gave this renderer its own.</summary>
    public Material Material
    {
        get => _material;
        set { if (ReferenceEquals(_material, value)) return; _material = value; Changed(); }
    }

    public bool IsVisible => Enabled && IsActiveAndEnabled;

    internal override void OnAttached()
    {
        World.RenderSettings.Register(this);
        // A clone arrives with its original's marks copied: it is counted afresh on its own transform.
        _counted = false;
        Attached = true;
        CountStatic();
    }

    internal override void OnDetached()
    {
        Attached = false;
        CountStatic();
        World.RenderSettings.Unregister(this);
    }

    internal override void OnActivityChanged(bool active) => Changed();

    private protected bool Attached { get; private set; }
    private bool _counted;

    /// <summary>Something the host's static batches depend on changed.</summary>
    private protected void Changed()
    {
        if (Attached && this is MeshRenderer { Static: true }) World.RenderSettings.StaticChanged();
    }

    /// <summary>Keeps the transform's count of static renderers, so moving it tells the host.</summary>
    private protected void CountStatic()
    {
        bool counts = Attached && this is MeshRenderer { Static: true };
        if (counts == _counted) return;
        _counted = counts;
        Transform.StaticRenderers += counts ? 1 : -1;
        World.RenderSettings.StaticChanged();
    }
}

/// <summary>Draws a mesh with the object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    private Mesh? _mesh;
    private bool _static;

    public Mesh? Mesh
    {
        get => _mesh;
        set { if (ReferenceEquals(_mesh, value)) return; _mesh = value; Changed(); }
    }

    /// <summary>Hint to the host: this renderer never moves, so it may be batched with others of its mesh and material.</summary>
    public bool Static
    {
        get => _static;
        set
        {
            if (_static == value) return;
            _static = value;
            if (Attached) World.RenderSettings.StaticChanged();
            CountStatic();
        }
    }
}

/// <summary>A quad filling the camera's view, drawn over the scene (static noise, fades, flashes).</summary>
public sealed class ScreenOverlay : Renderer
{
    /// <summary>Higher orders draw later (on top).</summary>
    public int Order { get; set; }
}
