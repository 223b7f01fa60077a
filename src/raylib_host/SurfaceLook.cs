using System.Numerics;
using Umbrel.Engine.Rendering;
using Rl = Raylib_cs;

namespace Umbrel.RaylibHost;

/// <summary>
/// A material as the lit shader takes it, with its texture and how it is drawn. Plain values, so a look
/// can be kept apart from its material: the benchmark baseline keeps the looks of a level without the level.
/// </summary>
internal readonly struct SurfaceLook
{
    public readonly Vector4 Color, Uv, Emission;
    /// <summary>The shader's mode: 0 lit, 1 unlit, 2 unlit without fog, 3 lit and emissive, 4 lit with its outline cut
    /// by the texture's alpha.</summary>
    public readonly int Mode;
    public readonly bool DoubleSided, Blended, Additive;
    /// <summary>Drawn into the shadow map: an opaque lit surface whose material throws shadows.</summary>
    public readonly bool CastsShadows;
    public readonly Rl.Texture2D Texture;

    private SurfaceLook(Material m, Rl.Texture2D texture)
    {
        var c = m.EffectiveColor;
        Color = new Vector4(c.r, c.g, c.b, c.a);
        var s = m.MainTextureScale; var o = m.MainTextureOffset;
        Uv = new Vector4(s.X, s.Y, o.X, o.Y);
        Emission = new Vector4(m.Emission.r, m.Emission.g, m.Emission.b, 0f);
        Mode = m.Shader switch { ShaderKind.Lit => m.AlphaCutout ? 4 : 0, ShaderKind.Unlit => 1, ShaderKind.UnlitNoFog => 2, _ => 3 };
        DoubleSided = m.DoubleSided;
        Blended = m.Transparent || m.Additive;
        Additive = m.Additive;
        CastsShadows = ShadowMap.Casts(m);
        Texture = texture;
    }

    /// <param name="texture">The material's main texture on the GPU (the caller's uploads hold it).</param>
    public static SurfaceLook Of(Material m, Rl.Texture2D texture) => new(m, texture);
}
