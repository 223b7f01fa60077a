using System.Numerics;
using System.Runtime.CompilerServices;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Rendering;

namespace Umbrel.Game.Assets;

/// <summary>
/// A float RGBA picture to paint on before it becomes a texture. Coordinates are pixels, row 0 at the top.
/// With <see cref="Tiling"/> set, stamps that cross an edge come back on the other side.
/// </summary>
public sealed class Canvas
{
    public Canvas(int width, int height, bool tiling = false)
    {
        Width = width; Height = height; Tiling = tiling;
        Data = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    public bool Tiling { get; }
    /// <summary>RGBA floats, row by row from the top.</summary>
    public float[] Data { get; }

    public void Set(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        Data[i] = c.r; Data[i + 1] = c.g; Data[i + 2] = c.b; Data[i + 3] = c.a;
    }

    public Color Get(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Color(Data[i], Data[i + 1], Data[i + 2], Data[i + 3]);
    }

    /// <summary>Fills every pixel from a function of (x, y).</summary>
    public void Fill(Func<int, int, Color> paint)
    {
        // Rows are independent, so big pictures paint on several cores.
        Parallel.For(0, Height, y => { for (int x = 0; x < Width; x++) Set(x, y, paint(x, y)); });
    }

    /// <summary>Blends a colour over one pixel by amount t (0..1); off-canvas pixels wrap or are dropped.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Blend(int x, int y, Color c, float t)
    {
        if (Tiling) { x = ((x % Width) + Width) % Width; y = ((y % Height) + Height) % Height; }
        else if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        if (t <= 0) return;
        if (t > 1) t = 1;
        int i = (y * Width + x) * 4;
        Data[i] += (c.r - Data[i]) * t;
        Data[i + 1] += (c.g - Data[i + 1]) * t;
        Data[i + 2] += (c.b - Data[i + 2]) * t;
        Data[i + 3] += (c.a - Data[i + 3]) * t;
    }

    /// <summary>Multiplies one pixel's colour (darkening for shading, stains).</summary>
    public void Darken(int x, int y, float factor)
    {
        if (Tiling) { x = ((x % Width) + Width) % Width; y = ((y % Height) + Height) % Height; }
        else if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        Data[i] *= factor; Data[i + 1] *= factor; Data[i + 2] *= factor;
    }

    /// <summary>A soft round dab: full strength inside, fading over the last pixel or so.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Dab(float cx, float cy, float radius, Color c, float strength)
    {
        int x0 = (int)MathF.Floor(cx - radius - 1), x1 = (int)MathF.Ceiling(cx + radius + 1);
        int y0 = (int)MathF.Floor(cy - radius - 1), y1 = (int)MathF.Ceiling(cy + radius + 1);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float cover = Math.Clamp(radius + 0.5f - d, 0f, 1f);
                if (cover > 0) Blend(x, y, c, cover * strength);
            }
    }

    /// <summary>An ellipse rotated by angle (radians), filled with a colour, soft at its rim.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Ellipse(float cx, float cy, float rx, float ry, float angle, Color c, float strength)
    {
        float r = MathF.Max(rx, ry);
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        int x0 = (int)MathF.Floor(cx - r - 1), x1 = (int)MathF.Ceiling(cx + r + 1);
        int y0 = (int)MathF.Floor(cy - r - 1), y1 = (int)MathF.Ceiling(cy + r + 1);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                float u = (dx * cos + dy * sin) / rx, v = (-dx * sin + dy * cos) / ry;
                float d = MathF.Sqrt(u * u + v * v);
                float cover = Math.Clamp((1f - d) * MathF.Min(rx, ry) + 0.5f, 0f, 1f);
                if (cover > 0) Blend(x, y, c, cover * strength);
            }
    }

    /// <summary>A straight line of dabs from a to b with a radius varying linearly.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Line(Vector2 a, Vector2 b, float r0, float r1, Color c, float strength)
    {
        float len = Vector2.Distance(a, b);
        int steps = Math.Max(1, (int)(len / MathF.Max(0.35f, MathF.Min(r0, r1) * 0.5f)));
        for (int s = 0; s <= steps; s++)
        {
            float t = s / (float)steps;
            var p = Vector2.Lerp(a, b, t);
            Dab(p.X, p.Y, r0 + (r1 - r0) * t, c, strength);
        }
    }

    public Texture2D ToTexture(string name, bool tiling = true)
    {
        var tex = new Texture2D(Width, Height, name) { Wrap = tiling ? WrapMode.Repeat : WrapMode.Clamp };
        var px = tex.Pixels;
        for (int i = 0; i < Data.Length; i++) px[i] = Texture2D.ToByte(Data[i]);
        tex.Apply();
        return tex;
    }
}
