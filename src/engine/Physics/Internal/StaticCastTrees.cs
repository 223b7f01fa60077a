using System.Runtime.Intrinsics;
using Jitter2.Collision.Shapes;

namespace Umbrel.Engine.Physics.Internal;

/// <summary>
/// Static colliders are most of a level and never move, so casts search them in compact trees of
/// our own instead of the library's, whose nodes are spread over memory and twice as deep. The walk
/// goes nearest child first and cuts every branch that starts beyond the nearest hit so far.
/// </summary>
/// <remarks>
/// Shapes added while a level runs (a page put back, a collider switched on) go to a
/// small second tree, so they do not rebuild the big one; that is rebuilt only once the small one
/// holds a quarter as many shapes, or once a quarter of all are gone. Removed shapes stay in their
/// tree until then and are skipped.
/// </remarks>
internal sealed class StaticCastTrees
{
    private readonly List<ColliderProxy> _statics;
    private readonly StaticTree _staticTree = new();
    private readonly StaticTree _recentTree = new();
    private readonly List<RigidBodyShape> _recentShapes = new();
    /// <summary>Terrains keep trees of their own (see <see cref="TerrainTiles.CastTree"/>).</summary>
    private readonly List<StaticTree> _terrainTrees = new();
    private bool _rebuild = true;
    private bool _recentDirty;
    private int _removed;
    private (int Code, float Enter)[] _stack = new (int, float)[64];

    /// <param name="statics">The static colliders, read whole when the big tree is rebuilt.</param>
    public StaticCastTrees(List<ColliderProxy> statics) { _statics = statics; }

    public void Added(List<RigidBodyShape> shapes)
    {
        if (_rebuild) return; // the whole rebuild reads every static collider anyway
        for (int i = 0; i < shapes.Count; i++) _recentShapes.Add(shapes[i]);
        _recentDirty = true;
    }

    public void Removed(List<RigidBodyShape> shapes)
    {
        for (int i = 0; i < shapes.Count; i++)
            if (shapes[i] is IColliderShape s) s.Removed = true;
        _removed += shapes.Count;
        if (_removed * 4 > _staticTree.ShapeCount + _recentShapes.Count) _rebuild = true;
    }

    public void Reset()
    {
        _rebuild = true;
        _recentDirty = false;
        _removed = 0;
        _recentShapes.Clear();
        _staticTree.Clear();
        _terrainTrees.Clear();
        // Terrain tiles streamed in after the last rebuild live here; left in, the unloaded scene's colliders,
        // their bodies and, through the bodies' arbiters, everything those touched would stay reachable.
        _recentTree.Clear();
    }

    /// <summary>Offers the cast every static shape its line passes near.</summary>
    public void Cast<T>(ref T test, ref CastState cast) where T : struct, ILeafTest
    {
        EnsureBuilt();
        Cast(_staticTree, ref test, ref cast);
        for (int i = 0; i < _terrainTrees.Count; i++) Cast(_terrainTrees[i], ref test, ref cast);
        if (_recentTree.ShapeCount > 0) Cast(_recentTree, ref test, ref cast);
    }

    private void EnsureBuilt()
    {
        if (!_rebuild && !_recentDirty) return;
        if (_rebuild || _recentShapes.Count * 4 > _staticTree.ShapeCount)
        {
            _staticTree.Clear();
            _terrainTrees.Clear();
            for (int i = 0; i < _statics.Count; i++)
            {
                var shapes = _statics[i].Shapes;
                if (_statics[i].Terrain?.CastTree(shapes) is { } terrain) { _terrainTrees.Add(terrain); continue; }
                for (int k = 0; k < shapes.Count; k++) _staticTree.Add(shapes[k]);
            }
            _staticTree.Build();
            _recentShapes.Clear();
            _removed = 0;
            _rebuild = false;
        }
        _recentDirty = false;
        _recentTree.Clear();
        for (int i = 0; i < _recentShapes.Count; i++)
            if (_recentShapes[i] is IColliderShape { Removed: false }) _recentTree.Add(_recentShapes[i]);
        _recentTree.Build();
    }

    private void Cast<T>(StaticTree tree, ref T test, ref CastState cast) where T : struct, ILeafTest
    {
        if (tree.Root == StaticTree.Empty) return;
        var nodes = tree.Nodes;
        var shapes = tree.Shapes;
        var loX = Vector128.Create(cast.Lo.GetElement(0)); var loY = Vector128.Create(cast.Lo.GetElement(1)); var loZ = Vector128.Create(cast.Lo.GetElement(2));
        var hiX = Vector128.Create(cast.Hi.GetElement(0)); var hiY = Vector128.Create(cast.Hi.GetElement(1)); var hiZ = Vector128.Create(cast.Hi.GetElement(2));
        var invX = Vector128.Create(cast.Inv.GetElement(0)); var invY = Vector128.Create(cast.Inv.GetElement(1)); var invZ = Vector128.Create(cast.Inv.GetElement(2));
        Span<int> codes = stackalloc int[4];
        Span<float> enters = stackalloc float[4];
        int sp = 0;
        _stack[sp++] = (tree.Root, 0f);
        while (sp > 0)
        {
            var (code, enter) = _stack[--sp];
            if (enter > cast.Best) continue; // a nearer hit was found since this branch was queued
            if (code < 0)
            {
                var shape = shapes[~code];
                if (!((IColliderShape)shape).Removed) cast.Offer(ref test, shape);
                continue;
            }
            ref readonly var node = ref nodes[code];
            var t1 = (node.MinX - loX) * invX; var t2 = (node.MaxX - hiX) * invX;
            var near = Vector128.Min(t1, t2); var far = Vector128.Max(t1, t2);
            t1 = (node.MinY - loY) * invY; t2 = (node.MaxY - hiY) * invY;
            near = Vector128.Max(near, Vector128.Min(t1, t2)); far = Vector128.Min(far, Vector128.Max(t1, t2));
            t1 = (node.MinZ - loZ) * invZ; t2 = (node.MaxZ - hiZ) * invZ;
            near = Vector128.Max(Vector128.Max(near, Vector128.Min(t1, t2)), Vector128<float>.Zero);
            far = Vector128.Min(Vector128.Min(far, Vector128.Max(t1, t2)), Vector128.Create(cast.Best));
            uint mask = Vector128.LessThanOrEqual(near, far).ExtractMostSignificantBits();
            if (mask == 0) continue;
            // The entered children, nearest last so it is popped first and shortens the rest.
            int count = 0;
            for (int c = 0; c < 4; c++)
            {
                if ((mask & (1u << c)) == 0) continue;
                int child = node.Child(c);
                if (child == StaticTree.Empty) continue;
                float t = near.GetElement(c);
                int j = count++;
                while (j > 0 && enters[j - 1] < t) { enters[j] = enters[j - 1]; codes[j] = codes[j - 1]; j--; }
                enters[j] = t;
                codes[j] = child;
            }
            if (sp + count > _stack.Length) Array.Resize(ref _stack, _stack.Length * 2);
            for (int j = 0; j < count; j++) _stack[sp++] = (codes[j], enters[j]);
        }
    }
}
