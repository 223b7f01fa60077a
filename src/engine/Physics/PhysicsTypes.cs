using System.Numerics;
using Umbrel.Engine.Core;

namespace Umbrel.Engine.Physics;

/// <summary>A set of physics layers (bit n = layer n).</summary>
public readonly record struct LayerMask(int Value)
{
    /// <summary>The layer casts skip unless a mask names it.</summary>
    public const int IgnoreRaycastLayer = 2;
    public static LayerMask All => new(~0);
    public static LayerMask None => new(0);
    /// <summary>What a cast sees without a mask: every layer but <see cref="IgnoreRaycastLayer"/>.</summary>
    public static LayerMask DefaultRaycastLayers => new(~(1 << IgnoreRaycastLayer));
    public static LayerMask Of(params int[] layers)
    {
        int v = 0;
        foreach (var l in layers) v |= 1 << l;
        return new LayerMask(v);
    }
    public bool Contains(int layer) => (Value & (1 << layer)) != 0;
    public bool IsEmpty => Value == 0;
}

/// <summary>Whether a cast sees trigger volumes. The game's casts see them unless told otherwise.</summary>
public enum TriggerInteraction { Collide, Ignore }

/// <summary>A named surface: friction and bounce; components compare the name.</summary>
public sealed class PhysicsMaterial
{
    /// <summary>Friction of colliders without a material.</summary>
    public const float DefaultFriction = 0.6f;

    public PhysicsMaterial(string name, float friction = DefaultFriction, float bounciness = 0f)
    {
        Name = name; Friction = friction; Bounciness = bounciness;
    }
    public string Name { get; }
    public float Friction { get; set; }
    public float Bounciness { get; set; }
}

/// <summary>The first thing a cast touched.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;
    public Transform Transform => Collider.Transform;
    public GameObject GameObject => Collider.GameObject;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}

[Flags]
public enum CollisionSides { None = 0, Sides = 1, Above = 2, Below = 4 }
