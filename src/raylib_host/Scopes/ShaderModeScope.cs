using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Umbrel.RaylibHost.Scopes;

/// <summary>Raylib's own 2D draws go through a shader until disposed.</summary>
internal readonly ref struct ShaderModeScope
{
    public ShaderModeScope(Rl.Shader shader) => BeginShaderMode(shader);

    public void Dispose() => EndShaderMode();
}
