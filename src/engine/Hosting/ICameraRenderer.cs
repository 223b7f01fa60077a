using Umbrel.Engine.Rendering;
namespace Umbrel.Engine.Hosting;

/// <summary>A host that can draw one camera on demand into a render target and read the picture back.</summary>
public interface ICameraRenderer
{
    /// <summary>Draws the scene from <paramref name="camera"/> into <paramref name="target"/> now.</summary>
    void RenderCamera(Camera camera, RenderTexture target);

    /// <summary>Copies the target's picture into <paramref name="destination"/> (RGBA, rows from the top).</summary>
    void ReadPixels(RenderTexture target, Texture2D destination);

    /// <summary>Frees the GPU side of a released target at once (large screenshots should not linger).</summary>
    void ReleaseTarget(RenderTexture target);
}
