using System.Numerics;

namespace Umbrel.Engine.Maths;

/// <summary>Screen rectangle in pixels, origin at the top left.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public bool Contains(Vector2 p) => p.X >= X && p.X < XMax && p.Y >= Y && p.Y < YMax;
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
}
