using Umbrel.Engine.Core;
using System.Numerics;

namespace Umbrel.Engine.Physics;

/// <summary>
/// The standard first-person character motor: once per frame it takes a desired move direction
/// (world space, length 0..1) and a jump flag, and moves the object's <see cref="CharacterController"/>
/// with its speeds, accelerations, gravity, jumping and moving-platform support.
/// </summary>
public sealed class CharacterMotor : Behaviour
{
    // ---- inputs, written by the walking input each frame ----
    public Vector3 InputMoveDirection;
    public bool InputJump;
    public bool CanControl = true;

    // ---- movement ----
    public float MaxForwardSpeed = 6f;
    public float MaxSidewaysSpeed = 5f;
    public float MaxBackwardsSpeed = 4f;
    public float MaxGroundAcceleration = 30f;
    public float MaxAirAcceleration = 20f;
    public float Gravity = 10f;
    public float MaxFallSpeed = 20f;

    // ---- jumping ----
    public bool JumpEnabled = true;
    public float JumpBaseHeight = 1f;
    public float JumpExtraHeight = 0.5f;
    /// <summary>How much the jump leans towards the ground normal (0 = straight up).</summary>
    public float PerpAmount;

    // ---- moving platforms ----
    public bool MovingPlatformEnabled = true;
    public MovementTransferOnJump MovementTransfer = MovementTransferOnJump.PermaTransfer;

    // ---- state others may read ----
    public Vector3 Velocity { get; internal set; }
    public bool Grounded { get; internal set; }
    public bool Jumping { get; internal set; }
    /// <summary>The velocity carried over from a platform while in the air.</summary>
    public Vector3 PlatformVelocity { get; internal set; }

    internal CharacterController? Controller;
    internal CharacterMotorState State = new();

    protected override void Awake() { Controller = GetComponent<CharacterController>(); }

    protected override void Update()
    {
        if (Controller == null || !Controller.IsLive) return;
        World.Physics.StepMotor(this, Controller, Time.DeltaTime);
    }
}

/// <summary>Motor state between frames (platform tracking, jump timing); the physics layer owns it.</summary>
internal sealed class CharacterMotorState
{
    public Transform? Platform;
    public Vector3 PlatformLocalPoint;
    public Vector3 PlatformGlobalPoint;
    public Quaternion PlatformLocalRotation = Quaternion.Identity;
    public Quaternion PlatformGlobalRotation = Quaternion.Identity;
    public Vector3 PlatformVelocity;
    public bool HoldingJump;
    public double LastJumpButtonTime = -100;
    public double LastStartJumpTime = -100;
    public bool JumpPressedBefore;
    public Vector3 JumpDir = Vector3.UnitY;
}
