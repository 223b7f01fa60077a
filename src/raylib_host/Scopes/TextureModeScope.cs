using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Umbrel.RaylibHost.Scopes;

/// <summary>Draws into a render texture instead of the screen until disposed.</summary>
internal readonly ref struct TextureModeScope
{
    public TextureModeScope(Rl.RenderTexture2D target) => BeginTextureMode(target);

    public void Dispose() => EndTextureMode();
}
