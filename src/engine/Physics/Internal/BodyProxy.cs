using System.Numerics;
using Jitter2.Dynamics;

namespace Umbrel.Engine.Physics.Internal;

/// <summary>The physics side of one <see cref="Rigidbody"/>.</summary>
internal sealed class BodyProxy
{
    public BodyProxy(Rigidbody rigidbody) { Rigidbody = rigidbody; }

    public readonly Rigidbody Rigidbody;
    public RigidBody? Body;
    public readonly List<ColliderProxy> Colliders = new();
    public int TransformVersion;
    public bool Removed;
    public bool Dirty;
    public bool MassDirty;
    /// <summary>Forces and accelerations added since the last step, as an acceleration.</summary>
    public Vector3 PendingAcceleration;
    public int Index = -1;

    public bool Live => !Removed && !Rigidbody.IsDestroyed && Rigidbody.GameObject.ActiveInHierarchy;
}
