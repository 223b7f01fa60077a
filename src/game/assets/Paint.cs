using System.Runtime.CompilerServices;
using Umbrel.Engine.Maths;

namespace Umbrel.Game.Assets;

/// <summary>Small colour helpers shared by the texture painters.</summary>
public static class Paint
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Color Rgb(float r, float g, float b) => new(r, g, b, 1f);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Color Mix(Color a, Color b, float t)
    {
        t = t < 0 ? 0 : t > 1 ? 1 : t;
        return new Color(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Color Scale(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);

    /// <summary>Moves a colour towards its own grey by amount t (the forest is washed out at night).</summary>
    public static Color Desaturate(Color c, float t)
    {
        float l = c.r * 0.3f + c.g * 0.59f + c.b * 0.11f;
        return Mix(c, new Color(l, l, l, c.a), t);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
