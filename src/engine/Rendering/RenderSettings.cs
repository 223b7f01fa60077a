using Umbrel.Engine.Maths;
namespace Umbrel.Engine.Rendering;

/// <summary>Scene-wide drawing state: fog, ambient light, the sky dome, and the renderers to draw.</summary>
public sealed class RenderSettings
{
    private readonly List<Renderer> _renderers = new();
    private readonly List<Light> _lights = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<TextLabel> _labels = new();
    private readonly List<Texture2D> _guiTextures = new();
    private readonly List<Texture2D> _aheadTextures = new();
    private readonly List<Mesh> _aheadMeshes = new();

    public bool Fog;
    public Color FogColor = new(0.05f, 0.05f, 0.06f, 1f);
    public float FogDensity = 0.03f;
    public Color AmbientLight = new(0.02f, 0.02f, 0.03f, 1f);
    /// <summary>
    /// Multiplies everything the 3D view shows (1 = as the level is lit): the player's brightness setting drives it,
    /// so it stays as set when a new scene loads.
    /// </summary>
    public float Exposure = 1f;
    /// <summary>The sky dome's material; its "_Tint" (or "_Color") colours the sky. Null: clear colour only.</summary>
    public Material? Skybox;

    /// <summary>
    /// The player's picture brightness, -1..1, 0 = as drawn. Hosts apply it to the finished frame, menus
    /// included, so a calibration picture shows what the game will look like. It outlives scene changes.
    /// </summary>
    public float Brightness;

    public IReadOnlyList<Renderer> Renderers => _renderers;
    /// <summary>Every light of the scene, lit or not (hosts check <see cref="Light.IsLit"/>).</summary>
    public IReadOnlyList<Light> Lights => _lights;
    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<TextLabel> Labels => _labels;
    /// <summary>Textures the scene's GUI draws now and then (an ad's picture): hosts upload them with the scene and keep
    /// them while it runs, so their first showing, maybe minutes in, does not stall a frame on the upload.</summary>
    public IReadOnlyList<Texture2D> GuiTextures => _guiTextures;

    /// <summary>Content the scene to come will draw (the level behind a menu): hosts upload a little of it each frame while
    /// this scene runs and keep it, so the level's load finds it on the GPU already.</summary>
    public IReadOnlyList<Texture2D> AheadTextures => _aheadTextures;
    public IReadOnlyList<Mesh> AheadMeshes => _aheadMeshes;

    public void UploadAhead(Texture2D texture)
    {
        if (!_aheadTextures.Contains(texture)) _aheadTextures.Add(texture);
    }

    public void UploadAhead(Mesh mesh)
    {
        if (!_aheadMeshes.Contains(mesh)) _aheadMeshes.Add(mesh);
    }

    /// <summary>Marks a texture the GUI will draw in this scene (see <see cref="GuiTextures"/>).</summary>
    public void PrepareGuiTexture(Texture2D texture)
    {
        if (!_guiTextures.Contains(texture)) _guiTextures.Add(texture);
    }
    /// <summary>Lines of the development view, drawn while the debug panel shows.</summary>
    public DebugLines DebugLines { get; } = new();

    /// <summary>Bumped when renderers are added or removed, so hosts can rebuild their batches.</summary>
    public int RendererListVersion { get; private set; }

    /// <summary>Bumped when a renderer comes or goes, and when a static mesh renderer is switched, moved or given another
    /// mesh or material (or any mesh is applied): hosts keep their static batches and renderer lists until it changes.</summary>
    public int StaticVersion { get; private set; }

    internal void StaticChanged() => StaticVersion++;

    internal void Register(Renderer r) { _renderers.Add(r); RendererListVersion++; StaticVersion++; }
    internal void Unregister(Renderer r) { if (_renderers.Remove(r)) { RendererListVersion++; StaticVersion++; } }
    internal void Register(Light l) => _lights.Add(l);
    internal void Unregister(Light l) => _lights.Remove(l);
    internal void Register(Camera c) => _cameras.Add(c);
    internal void Unregister(Camera c) => _cameras.Remove(c);
    internal void Register(TextLabel t) => _labels.Add(t);
    internal void Unregister(TextLabel t) => _labels.Remove(t);

    internal void Reset()
    {
        _renderers.Clear();
        _lights.Clear();
        _cameras.Clear();
        _labels.Clear();
        _guiTextures.Clear();
        _aheadTextures.Clear();
        _aheadMeshes.Clear();
        RendererListVersion++;
        StaticVersion++;
        Fog = false;
        FogColor = new Color(0.05f, 0.05f, 0.06f, 1f);
        FogDensity = 0.03f;
        AmbientLight = new Color(0.02f, 0.02f, 0.03f, 1f);
        Skybox = null;
        DebugLines.Clear();
    }
}
