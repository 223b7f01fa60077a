namespace Umbrel.Engine;

/// <summary>Scene-wide drawing state: fog, ambient light, the sky dome, and the renderers to draw.</summary>
public sealed class RenderSettings
{
    private readonly List<Renderer> _renderers = new();

    public bool Fog;
    public Color FogColor = new(0.05f, 0.05f, 0.06f, 1f);
    public float FogDensity = 0.03f;
    public Color AmbientLight = new(0.02f, 0.02f, 0.03f, 1f);
    /// <summary>The sky dome's material; its "_Tint" (or "_Color") colours the sky. Null: clear colour only.</summary>
    public Material? Skybox;

    public IReadOnlyList<Renderer> Renderers => _renderers;

    /// <summary>Bumped when renderers are added or removed, so hosts can rebuild their batches.</summary>
    public int RendererListVersion { get; private set; }

    internal void Register(Renderer r) { _renderers.Add(r); RendererListVersion++; }
    internal void Unregister(Renderer r) { if (_renderers.Remove(r)) RendererListVersion++; }

    internal void Reset()
    {
        _renderers.Clear();
        RendererListVersion++;
        Fog = false;
        FogColor = new Color(0.05f, 0.05f, 0.06f, 1f);
        FogDensity = 0.03f;
        AmbientLight = new Color(0.02f, 0.02f, 0.03f, 1f);
        Skybox = null;
    }
}
