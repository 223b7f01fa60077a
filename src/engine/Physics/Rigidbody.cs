using System.Numerics;
using Umbrel.Engine.Core;

namespace Umbrel.Engine.Physics;

/// <summary>A dynamic (or kinematic) body moved by physics; its colliders are those of its object and children.</summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private bool _isKinematic, _useGravity = true, _freezeRotation;

    public float Mass { get => _mass; set { _mass = MathF.Max(1e-4f, value); Changed(); } }
    public bool UseGravity { get => _useGravity; set { _useGravity = value; Changed(); } }
    /// <summary>Moved only by its transform; pushes dynamic bodies, is not pushed.</summary>
    public bool IsKinematic { get => _isKinematic; set { _isKinematic = value; Changed(); } }
    /// <summary>Physics never rotates the body.</summary>
    public bool FreezeRotation { get => _freezeRotation; set { _freezeRotation = value; Changed(); } }
    private float _drag, _angularDrag = 0.05f;
    /// <summary>Slows the body: each second its velocity is divided by about (1 + drag).</summary>
    public float Drag { get => _drag; set { _drag = MathF.Max(0f, value); Changed(); } }
    public float AngularDrag { get => _angularDrag; set { _angularDrag = MathF.Max(0f, value); Changed(); } }
    /// <summary>Largest angular speed in radians per second.</summary>
    public float MaxAngularVelocity { get; set; } = 7f;

    public Vector3 Velocity
    {
        get => World.Physics.GetVelocity(this);
        set => World.Physics.SetVelocity(this, value);
    }

    public Vector3 AngularVelocity
    {
        get => World.Physics.GetAngularVelocity(this);
        set => World.Physics.SetAngularVelocity(this, value);
    }

    public Vector3 Position => Transform.Position;

    public bool IsSleeping() => World.Physics.IsSleeping(this);
    public void Sleep() => World.Physics.SetSleeping(this, true);
    public void WakeUp() => World.Physics.SetSleeping(this, false);
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => World.Physics.AddForce(this, force, mode);

    internal object? Handle { get; set; }

    private void Changed()
    {
        if (!IsDestroyed && GameObject.Scene != null) World.Physics.OnBodyChanged(this);
    }

    internal override void OnAttached() => World.Physics.Register(this);
    internal override void OnDetached() => World.Physics.Unregister(this);
    internal override void OnActivityChanged(bool active) => World.Physics.OnBodyChanged(this);
    protected override void OnCloned(Component original) { Handle = null; }
}

public enum ForceMode { Force, Impulse, VelocityChange, Acceleration }
