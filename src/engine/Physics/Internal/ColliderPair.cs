using System.Numerics;

namespace Umbrel.Engine.Physics.Internal;

/// <summary>Two colliders that touch or overlap; for triggers A is the volume and B what entered it.</summary>
internal readonly record struct ColliderPair(ColliderProxy A, ColliderProxy B)
{
    /// <summary>The same pair whichever side a contact names first.</summary>
    public static ColliderPair Of(ColliderProxy a, ColliderProxy b) => a.Id < b.Id ? new(a, b) : new(b, a);
}

/// <summary>Where and how two colliders touch.</summary>
internal struct ContactInfo
{
    public Vector3 Point;
    /// <summary>Normal pointing from B towards A.</summary>
    public Vector3 Normal;
    public Vector3 RelativeVelocity;
    /// <summary>Kept for a sleeping body: no stay events until it wakes.</summary>
    public bool Silent;
}
