using System.Numerics;
using Umbrel.Engine.Core;
using Umbrel.Engine.Physics;

namespace Umbrel.Game.Player;

/// <summary>
/// The player's first-person motor: once per frame it takes a desired move direction (world space,
/// length 0..1) and a jump flag, and moves the object's <see cref="CharacterController"/> with its
/// speeds, accelerations, gravity, jumping and moving-platform support.
/// </summary>
/// <remarks>
/// Each frame:
///  1. on a moving platform (the collider stood on last frame), move and turn with it first;
///  2. steer the own velocity towards the wished one, limited by the ground or air acceleration;
///  3. gravity, capped at the largest fall speed; a jump pressed within <see cref="JumpBuffer.Seconds"/>
///     before or while standing leaves the ground with the speed that reaches JumpBaseHeight, and
///     holding the button cancels gravity long enough to climb JumpExtraHeight more;
///  4. move, following steps and slopes down while standing;
///  5. the own velocity becomes what the move achieved (a wall stops it, a ceiling ends the jump).
/// The platform's velocity is carried into the air as MovementTransfer says: not at all, once at
/// take-off (then air control wears it off), for the whole jump, or by staying locked to the platform.
/// </remarks>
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
    public Vector3 Velocity { get; private set; }
    public bool Grounded { get; private set; }
    public bool Jumping { get; private set; }
    /// <summary>The velocity carried over from a platform while in the air.</summary>
    public Vector3 PlatformVelocity { get; private set; }

    private CharacterController? _controller;
    private readonly PlatformRide _ride = new();
    private readonly JumpBuffer _jumpBuffer = new();
    private bool _holdingJump;
    private double _jumpStartedAt = -100;
    private Vector3 _jumpDirection = Vector3.UnitY;

    protected override void Awake() { _controller = GetComponent<CharacterController>(); }

    protected override void Update()
    {
        if (_controller == null || !_controller.IsLive) return;
        Step(_controller, Time.DeltaTime);
    }

    private void Step(CharacterController c, float dt)
    {
        if (!(dt > 0)) return;
        double now = Time.TimeAsDouble;
        bool grounded = Grounded;

        // 1. Ride the platform.
        if (MovingPlatformEnabled && _ride.HoldsPlatform() && (grounded || MovementTransfer == MovementTransferOnJump.PermaLocked))
            _ride.Follow(c, dt, measureVelocity: grounded);

        // 2. Walking.
        var wish = CanControl
            ? CharacterMotion.WishedVelocity(InputMoveDirection, Transform.Rotation, MaxForwardSpeed, MaxBackwardsSpeed, MaxSidewaysSpeed)
            : Vector3.Zero;
        var velocity = CharacterMotion.Accelerate(Velocity, wish, grounded, c.GroundNormal,
            grounded ? MaxGroundAcceleration : MaxAirAcceleration, dt);

        // 3. Gravity and jumping.
        bool jumpHeld = InputJump && CanControl;
        _jumpBuffer.Update(jumpHeld, now);
        if (!jumpHeld) _holdingJump = false;
        velocity = CharacterMotion.Fall(velocity, grounded, Gravity, MaxFallSpeed, dt, HeldJumpLift(grounded, now, dt));

        bool tookOff = false;
        if (grounded)
        {
            if (JumpEnabled && CanControl && _jumpBuffer.Pending(now))
            {
                grounded = false;
                tookOff = true;
                Jumping = true;
                _jumpStartedAt = now;
                _jumpBuffer.Consume();
                _holdingJump = true;
                _jumpDirection = CharacterMotion.JumpDirection(c.GroundNormal, PerpAmount);
                velocity = CharacterMotion.Jump(velocity, _jumpDirection, JumpBaseHeight, Gravity);
                LeavePlatform(ref velocity);
            }
            else Jumping = false;
        }

        // 4. Move.
        bool carried = MovementTransfer == MovementTransferOnJump.PermaTransfer;
        var offset = velocity * dt;
        if (!grounded && carried) offset += PlatformVelocity * dt;
        var achieved = CharacterMotion.Move(c, offset, grounded, dt, out bool onGround);
        bool nowGrounded = onGround && !tookOff;
        if (!nowGrounded && carried) achieved -= PlatformVelocity;

        // 5. The velocity the move achieved.
        velocity = CharacterMotion.AfterMove(velocity, achieved, nowGrounded, out bool hitCeiling);
        if (hitCeiling) _holdingJump = false;

        if (grounded && !nowGrounded && !tookOff) LeavePlatform(ref velocity);
        if (!grounded && nowGrounded)
        {
            Jumping = false;
            PlatformVelocity = Vector3.Zero;
        }
        grounded = nowGrounded;

        // Remember what we stand on for the next frame.
        if (MovingPlatformEnabled)
        {
            if (grounded && c.Ground != null) _ride.StandOn(c.Ground.Transform);
            else if (MovementTransfer != MovementTransferOnJump.PermaLocked) _ride.Leave();
            _ride.Remember(Transform);
        }
        else _ride.Leave();

        Velocity = velocity;
        Grounded = grounded;
    }

    /// <summary>While the button is held early in a jump, gravity is cancelled along the jump until JumpExtraHeight is climbed.</summary>
    private Vector3 HeldJumpLift(bool grounded, double now, float dt)
    {
        if (grounded || !Jumping || !_holdingJump) return Vector3.Zero;
        float extraTime = JumpExtraHeight / CharacterMotion.JumpSpeed(JumpBaseHeight, Gravity);
        return now < _jumpStartedAt + extraTime ? _jumpDirection * (Gravity * dt) : Vector3.Zero;
    }

    /// <summary>Leaving a platform: its velocity goes with the character as <see cref="MovementTransfer"/> says.</summary>
    private void LeavePlatform(ref Vector3 velocity)
    {
        if (!MovingPlatformEnabled || _ride.Platform == null) { PlatformVelocity = Vector3.Zero; return; }
        switch (MovementTransfer)
        {
            case MovementTransferOnJump.InitTransfer:
                velocity += _ride.Velocity;
                PlatformVelocity = Vector3.Zero;
                break;
            case MovementTransferOnJump.PermaTransfer:
                PlatformVelocity = _ride.Velocity;
                break;
            default:
                PlatformVelocity = Vector3.Zero;
                break;
        }
    }
}
