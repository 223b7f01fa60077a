using System.Runtime.Intrinsics;
using Umbrel.Engine.PhysicsInternal;

namespace Umbrel.Engine;

// Static colliders are most of a level and never move, so casts search them in a compact tree of
// our own instead of the library's, whose nodes are spread over memory and twice as deep.
public sealed partial class PhysicsWorld
{
    private readonly StaticTree _staticTree = new();
    /// <summary>Bumped whenever the shapes of static colliders change; the tree is rebuilt at the next cast.</summary>
    private int _staticVersion;
    private int _staticTreeVersion = -1;
    private (int Code, float Enter)[] _stack = new (int, float)[64];

    private void StaticsChanged() => _staticVersion++;

    private void EnsureStaticTree()
    {
        if (_staticTreeVersion == _staticVersion) return;
        _staticTreeVersion = _staticVersion;
        var tree = _staticTree;
        tree.Clear();
        for (int i = 0; i < _statics.Count; i++)
        {
            var shapes = _statics[i].Shapes;
            for (int k = 0; k < shapes.Count; k++) tree.Add(shapes[k]);
        }
        tree.Build();
    }

    private void StaticCast<T>(ref T test, ref CastState cast) where T : struct, ILeafTest
    {
        EnsureStaticTree();
        var tree = _staticTree;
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
                Leaf(ref test, ref cast, shapes[~code]);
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
