using Umbrel.Engine.Core;
namespace Umbrel.Engine.Hosting;

/// <summary>The host's drawing, called by the world at the draw and GUI points of each frame.</summary>
public interface IFrameRenderer
{
    /// <summary>Draws the scene from the engine's state (cameras, renderers, lights, fog).</summary>
    void RenderScene(World world);

    /// <summary>Draws labels and the GUI pass's commands over the scene and presents the frame.</summary>
    void RenderGui(World world);
}
