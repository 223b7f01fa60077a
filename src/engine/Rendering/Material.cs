using System.Numerics;
using Umbrel.Engine.Maths;

namespace Umbrel.Engine.Rendering;

public enum ShaderKind
{
    /// <summary>Lit by the scene's lights and fog.</summary>
    Lit,
    /// <summary>Colour and texture only, no lights, fog applies.</summary>
    Unlit,
    /// <summary>Colour and texture only, no lights and no fog (screens, overlays, sky).</summary>
    UnlitNoFog,
    /// <summary>Lit, emitting its own colour as well (lamps, glowing eyes).</summary>
    Emissive,
}

/// <summary>How a surface is drawn: shader, named colours, main texture with offset and tiling, blending.</summary>
public sealed class Material
{
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);

    public Material(string name = "material", ShaderKind shader = ShaderKind.Lit)
    {
        Name = name; Shader = shader;
        _colors["_Color"] = Color.White;
    }

    public string Name { get; set; }
    public ShaderKind Shader { get; set; }
    public Texture2D? MainTexture { get; set; }
    public Vector2 MainTextureOffset { get; set; }
    public Vector2 MainTextureScale { get; set; } = Vector2.One;
    /// <summary>Blend by the alpha of the colour and texture; drawn after opaque surfaces, far to near.</summary>
    public bool Transparent { get; set; }
    /// <summary>Additive blending (light shafts, glows); implies transparency.</summary>
    public bool Additive { get; set; }
    public bool DoubleSided { get; set; }
    /// <summary>Opaque, but with holes where the colour and texture's alpha is under a half (lit surfaces only): a
    /// card's outline cut by its texture.</summary>
    public bool AlphaCutout { get; set; }
    /// <summary>Whether surfaces of this material throw shadows; the ground, which only receives them, does not.</summary>
    public bool CastsShadows { get; set; } = true;
    /// <summary>Emission colour for <see cref="ShaderKind.Emissive"/>.</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>The main colour, "_Color".</summary>
    public Color Color { get => GetColor("_Color"); set => SetColor("_Color", value); }

    public Color GetColor(string property) => _colors.TryGetValue(property, out var c) ? c : Color.White;
    public void SetColor(string property, Color value) => _colors[property] = value;
    public bool HasColor(string property) => _colors.ContainsKey(property);

    /// <summary>The colour the host draws with: "_Color" times "_TintColor" and "_Tint" where set.</summary>
    public Color EffectiveColor
    {
        get
        {
            var c = GetColor("_Color");
            if (_colors.TryGetValue("_TintColor", out var t)) c = new Color(c.r * t.r, c.g * t.g, c.b * t.b, c.a * t.a);
            if (_colors.TryGetValue("_Tint", out var t2)) c = new Color(c.r * t2.r, c.g * t2.g, c.b * t2.b, c.a * t2.a);
            return c;
        }
    }

    public Material Clone()
    {
        var m = new Material(Name, Shader)
        {
            MainTexture = MainTexture, MainTextureOffset = MainTextureOffset, MainTextureScale = MainTextureScale,
            Transparent = Transparent, Additive = Additive, DoubleSided = DoubleSided, AlphaCutout = AlphaCutout, CastsShadows = CastsShadows, Emission = Emission,
        };
        foreach (var kv in _colors) m._colors[kv.Key] = kv.Value;
        return m;
    }
}
