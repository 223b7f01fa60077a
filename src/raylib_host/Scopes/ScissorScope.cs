/*
 * Ties Raylib's scissor begin and end to a using block.
 */
using Umbrel.Engine.Maths;
using static Raylib_cs.Raylib;

namespace Umbrel.RaylibHost.Scopes;

/// <summary>Draws only inside a rectangle until disposed.</summary>
internal readonly ref struct ScissorScope
{
    /// <summary>
    /// Position truncates, size rounds up: X 10.6, width 20.2 become 10, 21.
    /// </summary>
    public ScissorScope(Rect r) => BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));

    /// <summary>
    /// Switches clipping off entirely; an enclosing scope's rectangle is not restored.
    /// </summary>
    public void Dispose() => EndScissorMode();
}
