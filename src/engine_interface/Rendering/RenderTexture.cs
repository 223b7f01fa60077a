namespace Umbrel.Engine;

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

    public void Release() { Released = true; }
}
