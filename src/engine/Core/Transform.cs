/*
 * Keeps one node of a tree of poses. The local position, rotation and scale are what is stored;
 * the world pose is a cache worked out from them and from the parent. Local setters write their
 * field and call MarkDirty, which raises Version and marks the whole subtree stale. World setters
 * convert the value into the parent's space and then go through the local setters. World reads
 * call Refresh first, which brings the ancestors up to date before this node. SetParent relinks
 * two nodes, and can rewrite the local values so that the object stays where it was.
 */
using System.Numerics;
using Umbrel.Engine.Maths;

namespace Umbrel.Engine.Core;

/// <summary>Position, rotation and scale of an object, local to its parent.</summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();

    // World pose cache, rebuilt lazily when this transform or an ancestor changed.
    private bool _dirty = true;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _worldScale = Vector3.One;

    /// <summary>Bumped on every change of this transform's world pose; physics and drawing cache by it.</summary>
    public int Version { get; private set; }

    public GameObject GameObject { get; }

    /// <summary>Static renderers and static colliders on this object. While either is above 0, a move of this
    /// transform (or of a parent) is counted where the drawing or the physics look, so neither scans every static
    /// thing every frame to find the rare one that moved.</summary>
    internal int StaticRenderers, StaticColliders;

    internal Transform(GameObject owner) { GameObject = owner; }

    public Transform? Parent => _parent;
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int i) => _children[i];

    public Transform Root
    {
        get { var t = this; while (t._parent != null) t = t._parent; return t; }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Normalised on the way in, so small errors from repeated multiplication, as in Rotate, do
        // not build up into a rotation that also scales.
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Mathx.ToEuler(_localRotation);
        set => LocalRotation = Mathx.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return _worldPosition; }
        set
        {
            // Goes through LocalPosition so that the subtree is marked stale. Under an unrotated
            // parent at x = 10 with scale 2, a world x of 14 is stored as (14 - 10) / 2 = 2.
            LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            // World rotation is parent times local, so the local part is the parent's inverse
            // times the world value, in that order.
            LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => Mathx.ToEuler(Rotation);
        set => Rotation = Mathx.Euler(value);
    }

    /// <summary>Approximate world scale (exact without rotated non-uniform parents).</summary>
    public Vector3 LossyScale { get { Refresh(); return _worldScale; } }

    public Vector3 Forward
    {
        get => Vector3.Transform(Mathx.Forward, Rotation);
        set => Rotation = Mathx.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        // Scale, then rotation, then translation; InverseTransformPoint undoes them in reverse, so
        // a change to one must be matched in the other.
        return _worldPosition + Vector3.Transform(local * _worldScale, _worldRotation);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        var v = Vector3.Transform(world - _worldPosition, Quaternion.Inverse(_worldRotation));
        return new Vector3(SafeDiv(v.X, _worldScale.X), SafeDiv(v.Y, _worldScale.Y), SafeDiv(v.Z, _worldScale.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>
    /// An axis scaled to nothing cannot be inverted, so its coordinate becomes 0 instead of
    /// infinity or NaN, which would spread into the stored local values.
    /// </summary>
    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;

    /// <summary>World matrix (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            // With row vectors the leftmost matrix applies first, which gives the same order as
            // TransformPoint.
            return Matrix4x4.CreateScale(_worldScale) * Matrix4x4.CreateFromQuaternion(_worldRotation)
                   * Matrix4x4.CreateTranslation(_worldPosition);
        }
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var dir = worldPoint - Position;
        // A target closer than about 0.000001 units gives no usable direction, so the rotation is
        // left as it is.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Mathx.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>
    /// Multiplying on the right turns the object about its own axes as they stand before the call,
    /// not about the parent's.
    /// </summary>
    public void Rotate(float pitchX, float yawY, float rollZ)
        => LocalRotation = _localRotation * Mathx.Euler(pitchX, yawY, rollZ);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world pose is kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        // Nothing happens when the parent is unchanged: no Version change and no OnParentChanged,
        // whatever worldPositionStays says.
        if (parent == _parent) return;
        // Starts at the new parent itself, so parenting to oneself throws too. It runs before any
        // link changes, so a refused move leaves the tree intact.
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become its own descendant.");
        // Read while the old parent is still linked, because Refresh works out the world pose
        // through _parent.
        Vector3 pos = Position; Quaternion rot = Rotation; Vector3 scale = LossyScale;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        if (worldPositionStays)
        {
            // The fields are written directly because the MarkDirty below covers all three at
            // once. A world scale of 3 under a parent of scale 2 is stored as 1.5. Without
            // worldPositionStays the local values are kept and the object moves with its new
            // parent.
            _localPosition = parent == null ? pos : parent.InverseTransformPoint(pos);
            _localRotation = parent == null ? rot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
        }
        MarkDirty();
        // Last, so components woken or put to sleep by the move already see their new pose.
        GameObject.OnParentChanged();
    }

    /// <summary>Finds a descendant by a slash-separated path of names, such as "null/flashlight".</summary>
    public Transform? Find(string path)
    {
        // Each name picks the first matching child and the search never goes back. With two
        // children called "a", of which only the second has a "b", the path "a/b" gives null.
        // Inactive objects are found too.
        Transform? current = this;
        foreach (var part in path.Split('/'))
        {
            if (current == null) return null;
            Transform? next = null;
            foreach (var c in current._children)
                if (c.GameObject.Name == part) { next = c; break; }
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        // The walk starts at this transform, so it counts as a child of itself.
        for (var t = this; t != null; t = t._parent) if (t == other) return true;
        return false;
    }

    private void MarkDirty()
    {
        // Version rises even when the pose is already stale, since others compare it with the
        // value they last saw. For the same reason the walk below visits the children in both
        // cases.
        Version++;
        if ((StaticRenderers | StaticColliders) != 0) StaticMoved();
        if (_dirty) { foreach (var c in _children) c.MarkDirtyFromParent(); return; }
        _dirty = true;
        foreach (var c in _children) c.MarkDirtyFromParent();
    }

    private void StaticMoved()
    {
        var world = GameObject.Scene.World;
        if (StaticRenderers != 0) world.RenderSettings.StaticChanged();
        if (StaticColliders != 0) world.Physics.StaticMoved();
    }

    private void MarkDirtyFromParent()
    {
        Version++;
        if ((StaticRenderers | StaticColliders) != 0) StaticMoved();
        _dirty = true;
        foreach (var c in _children) c.MarkDirtyFromParent();
    }

    private void Refresh()
    {
        // A clean node has only clean ancestors, since marking reaches the whole subtree and
        // refreshing goes parent first. This one flag is therefore enough to trust the cache.
        if (!_dirty) return;
        if (_parent == null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _worldScale = _localScale;
        }
        else
        {
            // Must come first, as the lines below read the parent's cached fields directly.
            _parent.Refresh();
            // Multiplied axis by axis, which cannot express the skew that a rotated child gets
            // under an unevenly scaled parent.
            _worldScale = _parent._worldScale * _localScale;
            _worldRotation = Quaternion.Normalize(_parent._worldRotation * _localRotation);
            _worldPosition = _parent._worldPosition + Vector3.Transform(_localPosition * _parent._worldScale, _parent._worldRotation);
        }
        _dirty = false;
    }

    internal void DetachChildrenList() => _children.Clear();
    /// <summary>
    /// Only the parent's list changes; the child's own _parent still points here. World calls this
    /// while destroying the child's object.
    /// </summary>
    internal void RemoveChild(Transform child) => _children.Remove(child);
}
