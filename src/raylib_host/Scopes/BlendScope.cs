using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Umbrel.RaylibHost.Scopes;

/// <summary>A blend mode until disposed, then alpha blending again (Raylib's default, which the rest of the frame expects).
/// Setting the mode it already has costs nothing, so the scope can be opened whatever the mode.</summary>
internal readonly ref struct BlendScope
{
    public BlendScope(Rl.BlendMode mode) => BeginBlendMode(mode);

    /// <summary>Changes the mode within the scope (one transparent surface additive, the next alpha-blended).</summary>
    public void Switch(Rl.BlendMode mode) => BeginBlendMode(mode);

    public void Dispose() => EndBlendMode();
}
