using Umbrel.Engine.Maths;
namespace Umbrel.Engine.Rendering;

/// <summary>An off-screen drawing target of any size; the host allocates it on the GPU.</summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width; Height = height;
    }

    public int Width { get; }
    public int Height { get; }
    public bool Released { get; private set; }

    /// <summary>Host-side handle, opaque to the engine.</summary>
    internal object? HostHandle { get; set; }

    /// <summary>What a render leaves in the target when no host draws (the camera's clear colour).</summary>
    internal Color HeadlessClear { get; set; } = Color.Black;

    /// <summary>Frees the target; hosts drop its GPU memory when they next see it.</summary>
    public void Release() { Released = true; }
}
