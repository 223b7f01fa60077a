using System.Runtime.Intrinsics;
using Jitter2.Collision.Shapes;

namespace Umbrel.Engine.Physics.Internal;

/// <summary>
/// A flat four-wide bounding volume tree over the shapes of static colliders, rebuilt whole when
/// they change. Each node holds its four children's boxes side by side, one lane per child, so a
/// cast tests all four with a few vector operations and one node is two cache lines.
/// </summary>
internal sealed class StaticTree
{
    public struct Node
    {
        public Vector128<float> MinX, MinY, MinZ, MaxX, MaxY, MaxZ;
        /// <summary>Per child: an inner node's index, ~i for the single shape Shapes[i], or <see cref="Empty"/>.</summary>
        public int C0, C1, C2, C3;

        public readonly int Child(int i) => i switch { 0 => C0, 1 => C1, 2 => C2, _ => C3 };
    }

    public const int Empty = int.MinValue;

    public Node[] Nodes = new Node[16];
    public int NodeCount;
    /// <summary>The root as a child code (see <see cref="Node.C0"/>).</summary>
    public int Root = Empty;
    /// <summary>The shapes, in tree order once built; a child code ~i stands for Shapes[i].</summary>
    public RigidBodyShape[] Shapes = new RigidBodyShape[64];
    public int ShapeCount;

    private float[] _minX = new float[64], _minY = new float[64], _minZ = new float[64];
    private float[] _maxX = new float[64], _maxY = new float[64], _maxZ = new float[64];
    private float[] _keys = new float[64];
    private int[] _order = new int[64];
    private RigidBodyShape[] _ordered = new RigidBodyShape[64];

    public void Clear()
    {
        Array.Clear(Shapes, 0, ShapeCount); // a scene's shapes must not outlive it here
        ShapeCount = 0;
        NodeCount = 0;
        Root = Empty;
    }

    public void Add(RigidBodyShape shape)
    {
        if (ShapeCount == Shapes.Length) Grow(Shapes.Length * 2);
        var box = shape.WorldBoundingBox;
        int i = ShapeCount++;
        Shapes[i] = shape;
        _minX[i] = box.Min.X; _minY[i] = box.Min.Y; _minZ[i] = box.Min.Z;
        _maxX[i] = box.Max.X; _maxY[i] = box.Max.Y; _maxZ[i] = box.Max.Z;
        _order[i] = i;
    }

    private void Grow(int n)
    {
        Array.Resize(ref Shapes, n);
        Array.Resize(ref _minX, n); Array.Resize(ref _minY, n); Array.Resize(ref _minZ, n);
        Array.Resize(ref _maxX, n); Array.Resize(ref _maxY, n); Array.Resize(ref _maxZ, n);
        Array.Resize(ref _keys, n);
        Array.Resize(ref _order, n);
    }

    /// <summary>Builds the tree over the shapes added since <see cref="Clear"/>, once.</summary>
    public void Build()
    {
        NodeCount = 0;
        Root = ShapeCount switch { 0 => Empty, 1 => ~0, _ => BuildNode(0, ShapeCount) };
        // Shapes in tree order: neighbours in space are neighbours in memory.
        if (_ordered.Length < Shapes.Length) _ordered = new RigidBodyShape[Shapes.Length];
        for (int k = 0; k < ShapeCount; k++) _ordered[k] = Shapes[_order[k]];
        (Shapes, _ordered) = (_ordered, Shapes);
        Array.Clear(_ordered, 0, ShapeCount);
    }

    /// <summary>A child code for the shapes _order[start .. start+count).</summary>
    private int BuildChild(int start, int count) => count == 1 ? ~start : BuildNode(start, count);

    private int BuildNode(int start, int count)
    {
        int index = NodeCount++;
        if (index == Nodes.Length) Array.Resize(ref Nodes, Nodes.Length * 2);
        // Two median splits on the longest axis of the centres make four groups.
        Span<int> starts = stackalloc int[5];
        if (count <= 4)
        {
            for (int i = 0; i < 4; i++) starts[i] = start + Math.Min(i, count);
            starts[4] = start + count;
        }
        else
        {
            int half = Split(start, count);
            int q1 = Split(start, half - start);
            int q3 = Split(half, start + count - half);
            starts[0] = start; starts[1] = q1; starts[2] = half; starts[3] = q3; starts[4] = start + count;
        }
        Span<int> codes = stackalloc int[4];
        Span<float> b = stackalloc float[24];
        for (int c = 0; c < 4; c++)
        {
            int s = starts[c], n = starts[c + 1] - s;
            if (n <= 0)
            {
                codes[c] = Empty;
                // An empty child's box lies far away and inside out: no slab test enters it.
                b[c] = b[4 + c] = b[8 + c] = float.MaxValue;
                b[12 + c] = b[16 + c] = b[20 + c] = -float.MaxValue;
                continue;
            }
            Bounds(s, n, out b[c], out b[4 + c], out b[8 + c], out b[12 + c], out b[16 + c], out b[20 + c]);
            codes[c] = BuildChild(s, n);
        }
        ref var node = ref Nodes[index];
        node.MinX = Vector128.Create(b[0], b[1], b[2], b[3]);
        node.MinY = Vector128.Create(b[4], b[5], b[6], b[7]);
        node.MinZ = Vector128.Create(b[8], b[9], b[10], b[11]);
        node.MaxX = Vector128.Create(b[12], b[13], b[14], b[15]);
        node.MaxY = Vector128.Create(b[16], b[17], b[18], b[19]);
        node.MaxZ = Vector128.Create(b[20], b[21], b[22], b[23]);
        node.C0 = codes[0]; node.C1 = codes[1]; node.C2 = codes[2]; node.C3 = codes[3];
        return index;
    }

    private void Bounds(int start, int count, out float minX, out float minY, out float minZ, out float maxX, out float maxY, out float maxZ)
    {
        minX = minY = minZ = float.MaxValue;
        maxX = maxY = maxZ = -float.MaxValue;
        for (int k = start; k < start + count; k++)
        {
            int i = _order[k];
            minX = MathF.Min(minX, _minX[i]); minY = MathF.Min(minY, _minY[i]); minZ = MathF.Min(minZ, _minZ[i]);
            maxX = MathF.Max(maxX, _maxX[i]); maxY = MathF.Max(maxY, _maxY[i]); maxZ = MathF.Max(maxZ, _maxZ[i]);
        }
    }

    /// <summary>Splits the range at the median centre along its longest axis and returns where its second half starts.</summary>
    private int Split(int start, int count)
    {
        if (count < 2) return start + count;
        float lx = float.MaxValue, ly = float.MaxValue, lz = float.MaxValue, hx = -float.MaxValue, hy = -float.MaxValue, hz = -float.MaxValue;
        for (int k = start; k < start + count; k++)
        {
            int i = _order[k];
            float cx = _minX[i] + _maxX[i], cy = _minY[i] + _maxY[i], cz = _minZ[i] + _maxZ[i];
            lx = MathF.Min(lx, cx); hx = MathF.Max(hx, cx);
            ly = MathF.Min(ly, cy); hy = MathF.Max(hy, cy);
            lz = MathF.Min(lz, cz); hz = MathF.Max(hz, cz);
        }
        float ex = hx - lx, ey = hy - ly, ez = hz - lz;
        var (lo, hi) = ex >= ey && ex >= ez ? (_minX, _maxX) : ey >= ez ? (_minY, _maxY) : (_minZ, _maxZ);
        for (int k = start; k < start + count; k++)
        {
            int i = _order[k];
            _keys[k] = lo[i] + hi[i];
        }
        int middle = start + count / 2;
        Select(start, start + count - 1, middle);
        return middle;
    }

    /// <summary>Partly orders _keys[lo..hi] (and _order with them) so that <paramref name="k"/> holds the value a full sort would put there, smaller ones before it, larger after.</summary>
    private void Select(int lo, int hi, int k)
    {
        while (hi > lo)
        {
            float pivot = _keys[(lo + hi) >> 1];
            int i = lo, j = hi;
            while (i <= j)
            {
                while (_keys[i] < pivot) i++;
                while (_keys[j] > pivot) j--;
                if (i > j) break;
                (_keys[i], _keys[j]) = (_keys[j], _keys[i]);
                (_order[i], _order[j]) = (_order[j], _order[i]);
                i++;
                j--;
            }
            if (k <= j) hi = j;
            else if (k >= i) lo = i;
            else return;
        }
    }
}
