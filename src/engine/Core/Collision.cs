/*
 * Holds a contact's point, normal and relative velocity with the other party's collider. The
 * remaining properties read through Collider on each access, so it must be set before they are
 * used.
 */
using System.Numerics;
using Umbrel.Engine.Physics;

namespace Umbrel.Engine.Core;

/// <summary>What a collision callback receives about the other party.</summary>
public sealed class Collision
{
    public Collider Collider { get; internal set; } = null!;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public Vector3 Point { get; internal set; }
    public Vector3 Normal { get; internal set; }
    public Vector3 RelativeVelocity { get; internal set; }
    public string Name => Collider.GameObject.Name;
    public string Tag => Collider.GameObject.Tag;
    public PhysicsMaterial? Material => Collider.Material;
}
