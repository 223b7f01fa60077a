using Umbrel.Engine.Core;

namespace Umbrel.Game.PageHunt;

/// <summary>Keeps the player inside the level's square, a buffer away from its edges; height is left alone.</summary>
[Fixed]
public sealed class PlayerClampToWorld : Behaviour
{
    public float worldsizeMinX;
    public float worldsizeMaxX = 512f;
    public float worldsizeMinZ;
    public float worldsizeMaxZ = 512f;
    public float edgeOfWorldBuffer = 10f;

    private Transform? _t;

    protected override void Start() => _t = Transform;

    protected override void Update()
    {
        if (_t == null) return;
        var p = _t.Position;
        p.X = Clamp(p.X, worldsizeMinX + edgeOfWorldBuffer, worldsizeMaxX - edgeOfWorldBuffer);
        _t.Position = p;
        p = _t.Position;
        p.Z = Clamp(p.Z, worldsizeMinZ + edgeOfWorldBuffer, worldsizeMaxZ - edgeOfWorldBuffer);
        _t.Position = p;
    }

    // Unlike Math.Clamp this never throws when a small world's buffers cross; the upper bound wins.
    private static float Clamp(float v, float min, float max) => MathF.Min(MathF.Max(v, min), max);
}
