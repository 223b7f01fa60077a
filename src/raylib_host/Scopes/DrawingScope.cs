using static Raylib_cs.Raylib;

namespace Umbrel.RaylibHost.Scopes;

/// <summary>One frame drawn into the window, shown when disposed. (The host's own frame opens in its scene pass and closes
/// after the GUI pass, two calls from the world apart, so only a frame drawn in one go, like the benchmark baseline's, uses this.)</summary>
internal readonly ref struct DrawingScope
{
    public DrawingScope() => BeginDrawing();

    public void Dispose() => EndDrawing();
}
