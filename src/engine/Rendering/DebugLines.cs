using System.Numerics;
using Umbrel.Engine.Maths;

namespace Umbrel.Engine.Rendering;

/// <summary>One segment of the development view, in world space.</summary>
public readonly record struct DebugLine(Vector3 From, Vector3 To, Color Color);

/// <summary>
/// Lines of the development view. Components add them during a frame; the host draws them while the
/// debug panel shows (each with a small cross at its far end, so a ray cast straight out of the eye
/// still shows where it ends) and clears them once the frame is drawn. Without a host nothing clears
/// them: a fixed ring keeps the newest <see cref="Capacity"/>, so they never grow and never allocate.
/// </summary>
public sealed class DebugLines
{
    public const int Capacity = 256;
    private readonly DebugLine[] _lines = new DebugLine[Capacity];
    private int _count, _next;

    public int Count => _count;

    /// <summary>The i-th line still held, oldest first.</summary>
    public DebugLine this[int i] => _lines[(_next - _count + i + Capacity) % Capacity];

    public void Line(Vector3 from, Vector3 to, Color color)
    {
        _lines[_next] = new DebugLine(from, to, color);
        _next = (_next + 1) % Capacity;
        if (_count < Capacity) _count++;
    }

    /// <summary>A segment from <paramref name="origin"/> to origin + <paramref name="direction"/> (its length is the ray's).</summary>
    public void Ray(Vector3 origin, Vector3 direction, Color color) => Line(origin, origin + direction, color);

    public void Clear() { _count = 0; _next = 0; }
}
