using System.Numerics;
using Umbrel.Engine.Core;
using Umbrel.Engine.Rendering;

namespace Umbrel.Engine.Physics;

/// <summary>
/// A collision shape on an object. Without a <see cref="Rigidbody"/> on the object (or a parent)
/// it is static; a static collider whose transform is moved by code follows it.
/// A trigger volume reports overlaps and never pushes anything.
/// </summary>
public abstract class Collider : Component
{
    private bool _enabled = true;
    private bool _isTrigger;
    private Vector3 _center;
    private PhysicsMaterial? _material;

    /// <summary>Centre of the shape in the object's local frame.</summary>
    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public PhysicsMaterial? Material { get => _material; set { _material = value; ShapeChanged(); } }

    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; ShapeChanged(); }
    }

    public bool Enabled
    {
        get => _enabled;
        set { if (_enabled == value) return; _enabled = value; ShapeChanged(); }
    }

    public Rigidbody? AttachedRigidbody => GameObject.GetComponentInParent<Rigidbody>();

    /// <summary>Takes part in physics: enabled, its object active, not destroyed.</summary>
    public bool IsLive => _enabled && IsActiveAndEnabled;

    /// <summary>Physics-side handle, opaque outside the physics layer.</summary>
    internal object? Handle { get; set; }

    /// <summary>Tells physics that size, trigger flag or enabled state changed.</summary>
    protected void ShapeChanged()
    {
        if (GameObject.Scene != null && !IsDestroyed) World.Physics.OnColliderChanged(this);
    }

    internal override void OnAttached() => World.Physics.Register(this);
    internal override void OnDetached() => World.Physics.Unregister(this);
    internal override void OnActivityChanged(bool active) => World.Physics.OnColliderChanged(this);
    protected override void OnCloned(Component original) { Handle = null; }
}

public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;
    public Vector3 Size { get => _size; set { _size = value; ShapeChanged(); } }
}

public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;
    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }
}

public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f, _height = 2f;
    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }
    /// <summary>Full height, end to end, along the local y axis.</summary>
    public float Height { get => _height; set { _height = value; ShapeChanged(); } }
}

/// <summary>A grid of heights; x and z span <see cref="Size"/> from the object's origin.</summary>
public sealed class HeightField
{
    public HeightField(int samplesX, int samplesZ, Vector3 size)
    {
        if (samplesX < 2 || samplesZ < 2) throw new ArgumentOutOfRangeException(nameof(samplesX));
        SamplesX = samplesX; SamplesZ = samplesZ; Size = size;
        Heights = new float[samplesX * samplesZ];
    }

    public int SamplesX { get; }
    public int SamplesZ { get; }
    /// <summary>World extent: x and z are the area covered, y the height of a sample of 1.</summary>
    public Vector3 Size { get; }
    /// <summary>Heights in world units, row by row along z.</summary>
    public float[] Heights { get; }

    public float this[int x, int z]
    {
        get => Heights[z * SamplesX + x];
        set => Heights[z * SamplesX + x] = value;
    }

    public float CellX => Size.X / (SamplesX - 1);
    public float CellZ => Size.Z / (SamplesZ - 1);

    /// <summary>Height at a local point (bilinear between samples), clamped to the edges.</summary>
    public float SampleHeight(float localX, float localZ)
    {
        float fx = Math.Clamp(localX / CellX, 0, SamplesX - 1.0001f);
        float fz = Math.Clamp(localZ / CellZ, 0, SamplesZ - 1.0001f);
        int x0 = (int)fx, z0 = (int)fz;
        float tx = fx - x0, tz = fz - z0;
        float h00 = this[x0, z0], h10 = this[x0 + 1, z0], h01 = this[x0, z0 + 1], h11 = this[x0 + 1, z0 + 1];
        return (h00 * (1 - tx) + h10 * tx) * (1 - tz) + (h01 * (1 - tx) + h11 * tx) * tz;
    }
}

public sealed class TerrainCollider : Collider
{
    private HeightField? _field;
    public HeightField? HeightField { get => _field; set { _field = value; ShapeChanged(); } }

    /// <summary>Makes the collision of a field for a terrain at the world's origin, unturned and unscaled, ahead of the
    /// load that places it (from any thread: while a menu is up, say). Its load then only puts it in the world. Leave
    /// the field unchanged afterwards, or the load makes it again.</summary>
    public static void Prepare(HeightField field) => Internal.TerrainTiles.Prepare(field);

    /// <summary>Also puts the field's triangles, on this thread, into a physics world of their own, which the next load
    /// that places a solid terrain of this field at the origin takes whole instead of putting them in one by one. Does
    /// nothing while one is kept (one at a time, until a load takes it); a load that comes while it is being made waits.</summary>
    public static void PrepareWorld(HeightField field) => Internal.PreparedTerrainWorld.Make(field);
}

/// <summary>A static triangle mesh (walls of a house, rocks).</summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;
    public Mesh? Mesh { get => _mesh; set { _mesh = value; ShapeChanged(); } }
}
