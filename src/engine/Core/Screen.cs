namespace Umbrel.Engine.Core;

/// <summary>Size of the drawing surface in pixels, and the window mode the player chose.</summary>
public sealed class Screen
{
    public Screen(int width, int height) { Width = width; Height = height; }

    public int Width { get; internal set; }
    public int Height { get; internal set; }
    public bool Fullscreen { get; set; }

    /// <summary>A window size asked for by the game; the host applies it and clears it.</summary>
    public (int Width, int Height)? RequestedSize { get; set; }

    /// <summary>The window has the keyboard; a host without a window always reports true. Hosts report it every frame.</summary>
    public bool Focused { get; set; } = true;

    /// <summary>Hosts report the real size here every frame.</summary>
    public void SetSize(int width, int height) { Width = Math.Max(1, width); Height = Math.Max(1, height); }
}
