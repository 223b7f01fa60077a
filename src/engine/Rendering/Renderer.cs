using Umbrel.Engine.Core;
namespace Umbrel.Engine.Rendering;

/// <summary>Anything the host draws. Switched off renderers are skipped.</summary>
public abstract class Renderer : Component
{
    public bool Enabled { get; set; } = true;

    /// <summary>The material; shared unless the scene gave this renderer its own.</summary>
    public Material Material { get; set; } = new();

    public bool IsVisible => Enabled && IsActiveAndEnabled;

    internal override void OnAttached() => World.RenderSettings.Register(this);
    internal override void OnDetached() => World.RenderSettings.Unregister(this);
}

/// <summary>Draws a mesh with the object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

    /// <summary>Hint to the host: this renderer never moves, so it may be batched with others of its mesh and material.</summary>
    public bool Static { get; set; }
}

/// <summary>A quad filling the camera's view, drawn over the scene (static noise, fades, flashes).</summary>
public sealed class ScreenOverlay : Renderer
{
    /// <summary>Higher orders draw later (on top).</summary>
    public int Order { get; set; }
}
