using Umbrel.Engine.Core;
using System.Numerics;

namespace Umbrel.Engine.Physics;

// The first-person motor on top of the character controller, once per frame:
//  1. on a moving platform (the collider stood on last frame), move and turn with it first;
//  2. steer the own velocity towards the wished one, limited by the ground or air acceleration;
//     on the ground the wish follows the slope;
//  3. gravity, capped at the largest fall speed; a jump pressed within 0.2 s before or while
//     standing leaves the ground with the speed that reaches JumpBaseHeight, and holding the button
//     cancels gravity long enough to climb JumpExtraHeight more;
//  4. move: while standing, the motion is pushed down by the step offset so the capsule follows
//     steps and slopes down; walking off an edge takes that push back;
//  5. the own velocity becomes what the move achieved (a wall stops it, a ceiling ends the jump).
// The platform's velocity is carried into the air as MovementTransfer says: not at all, once at
// take-off (then air control wears it off), for the whole jump, or by staying locked to the platform.
public sealed partial class PhysicsWorld
{
    private const float JumpBufferSeconds = 0.2f;

    internal void StepMotor(CharacterMotor m, CharacterController c, float dt)
    {
        if (!(dt > 0)) return;
        var s = m.State;
        var t = c.Transform;
        double now = _world.Time.TimeAsDouble;
        bool grounded = m.Grounded;
        var up = Vector3.UnitY;

        // 1. Ride the platform.
        if (m.MovingPlatformEnabled && s.Platform != null)
        {
            var platform = s.Platform;
            if (platform.GameObject.IsDestroyed || !platform.GameObject.ActiveInHierarchy)
            {
                s.Platform = null;
            }
            else if (grounded || m.MovementTransfer == MovementTransferOnJump.PermaLocked)
            {
                var target = platform.TransformPoint(s.PlatformLocalPoint);
                var delta = target - s.PlatformGlobalPoint;
                if (grounded) s.PlatformVelocity = delta / dt;
                if (delta.LengthSquared() > 1e-12f) MoveCharacter(c, delta);
                var turned = platform.Rotation * s.PlatformLocalRotation;
                float yaw = YawBetween(s.PlatformGlobalRotation, turned);
                if (MathF.Abs(yaw) > 1e-6f) t.Rotation = Quaternion.CreateFromAxisAngle(up, yaw) * t.Rotation;
            }
        }

        // 2. Walking.
        var velocity = m.Velocity;
        var wish = m.CanControl ? WishedVelocity(m, t) : Vector3.Zero;
        if (grounded) wish = AlongGround(wish, c.GroundNormal);
        else wish.Y = velocity.Y;
        var change = wish - velocity;
        if (!grounded) change.Y = 0;
        float maxChange = (grounded ? m.MaxGroundAcceleration : m.MaxAirAcceleration) * dt;
        if (change.LengthSquared() > maxChange * maxChange) change = change / change.Length() * maxChange;
        velocity += change;
        if (grounded) velocity.Y = MathF.Min(velocity.Y, 0);

        // 3. Gravity and jumping.
        bool jumpHeld = m.InputJump && m.CanControl;
        if (jumpHeld && !s.JumpPressedBefore) s.LastJumpButtonTime = now;
        s.JumpPressedBefore = jumpHeld;
        if (!jumpHeld) s.HoldingJump = false;

        if (grounded)
        {
            velocity.Y = MathF.Min(0, velocity.Y) - m.Gravity * dt;
        }
        else
        {
            velocity.Y -= m.Gravity * dt;
            if (m.Jumping && s.HoldingJump)
            {
                float extraTime = m.JumpExtraHeight / JumpSpeed(m.JumpBaseHeight, m.Gravity);
                if (now < s.LastStartJumpTime + extraTime) velocity += s.JumpDir * (m.Gravity * dt);
            }
            velocity.Y = MathF.Max(velocity.Y, -m.MaxFallSpeed);
        }

        bool tookOff = false;
        if (grounded)
        {
            if (m.JumpEnabled && m.CanControl && now - s.LastJumpButtonTime < JumpBufferSeconds)
            {
                grounded = false;
                tookOff = true;
                m.Jumping = true;
                s.LastStartJumpTime = now;
                s.LastJumpButtonTime = -100;
                s.HoldingJump = true;
                s.JumpDir = Vector3.Normalize(Vector3.Lerp(up, c.GroundNormal, Math.Clamp(m.PerpAmount, 0f, 1f)));
                velocity.Y = 0;
                velocity += s.JumpDir * JumpSpeed(m.JumpBaseHeight, m.Gravity);
                LeavePlatform(m, ref velocity);
            }
            else m.Jumping = false;
        }

        // 4. Move.
        var offset = velocity * dt;
        if (!grounded && m.MovementTransfer == MovementTransferOnJump.PermaTransfer) offset += m.PlatformVelocity * dt;
        float pushDown = 0;
        if (grounded)
        {
            pushDown = MathF.Max(c.StepOffset, new Vector3(offset.X, 0, offset.Z).Length());
            offset -= up * pushDown;
        }
        var before = t.Position;
        MoveCharacter(c, offset);
        bool nowGrounded = c.IsGrounded && !tookOff;
        if (grounded && !nowGrounded && pushDown > 0)
        {
            // Walked off an edge: the push down was only a probe.
            MoveCharacter(c, up * pushDown);
        }
        var achieved = (t.Position - before) / dt;
        c.Velocity = achieved; // the whole move of this frame, the taken-back push included
        if (!nowGrounded && m.MovementTransfer == MovementTransferOnJump.PermaTransfer) achieved -= m.PlatformVelocity;

        // 5. The velocity the move achieved.
        if (nowGrounded)
        {
            velocity = new Vector3(achieved.X, MathF.Min(0, velocity.Y), achieved.Z);
        }
        else
        {
            velocity.X = achieved.X;
            velocity.Z = achieved.Z;
            if (velocity.Y > 0 && achieved.Y < velocity.Y - 0.001f)
            {
                // Hit a ceiling.
                velocity.Y = MathF.Max(0, achieved.Y);
                s.HoldingJump = false;
            }
        }

        if (grounded && !nowGrounded && !tookOff) LeavePlatform(m, ref velocity);
        if (!grounded && nowGrounded)
        {
            m.Jumping = false;
            m.PlatformVelocity = Vector3.Zero;
        }
        grounded = nowGrounded;

        // Remember what we stand on for the next frame.
        if (m.MovingPlatformEnabled)
        {
            if (grounded && c.Ground != null) s.Platform = c.Ground.Transform;
            else if (m.MovementTransfer != MovementTransferOnJump.PermaLocked) s.Platform = null;
            if (s.Platform != null)
            {
                s.PlatformGlobalPoint = t.Position;
                s.PlatformLocalPoint = s.Platform.InverseTransformPoint(t.Position);
                s.PlatformGlobalRotation = t.Rotation;
                s.PlatformLocalRotation = Quaternion.Inverse(s.Platform.Rotation) * t.Rotation;
            }
        }
        else s.Platform = null;

        m.Velocity = velocity;
        m.Grounded = grounded;
    }

    private static void LeavePlatform(CharacterMotor m, ref Vector3 velocity)
    {
        var s = m.State;
        if (!m.MovingPlatformEnabled || s.Platform == null) { m.PlatformVelocity = Vector3.Zero; return; }
        switch (m.MovementTransfer)
        {
            case MovementTransferOnJump.InitTransfer:
                velocity += s.PlatformVelocity;
                m.PlatformVelocity = Vector3.Zero;
                break;
            case MovementTransferOnJump.PermaTransfer:
                m.PlatformVelocity = s.PlatformVelocity;
                break;
            default:
                m.PlatformVelocity = Vector3.Zero;
                break;
        }
    }

    private static float JumpSpeed(float height, float gravity) => MathF.Sqrt(2f * MathF.Max(0f, height) * MathF.Max(1e-4f, gravity));

    /// <summary>The wished velocity: the input direction (length up to 1) scaled by the speed for its heading.</summary>
    private static Vector3 WishedVelocity(CharacterMotor m, Transform t)
    {
        var dir = m.InputMoveDirection;
        dir.Y = 0;
        float amount = dir.Length();
        if (amount < 1e-6f) return Vector3.Zero;
        if (amount > 1f) { dir /= amount; amount = 1f; }
        var local = Vector3.Transform(dir, Quaternion.Inverse(t.Rotation));
        local.Y = 0;
        float len = local.Length();
        if (len < 1e-6f) return Vector3.Zero;
        local /= len;
        // Forward, backwards and sideways speeds are the axes of an ellipse.
        float along = local.Z > 0 ? m.MaxForwardSpeed : m.MaxBackwardsSpeed;
        float side = m.MaxSidewaysSpeed;
        if (along <= 0 || side <= 0) return Vector3.Zero;
        float speed = 1f / MathF.Sqrt(local.X * local.X / (side * side) + local.Z * local.Z / (along * along));
        return dir / amount * (speed * amount);
    }

    /// <summary>Tilts a horizontal velocity into the ground plane, keeping its speed.</summary>
    private static Vector3 AlongGround(Vector3 v, Vector3 groundNormal)
    {
        float speed = v.Length();
        if (speed < 1e-6f) return Vector3.Zero;
        var sideways = Vector3.Cross(Vector3.UnitY, v);
        var along = Vector3.Cross(sideways, groundNormal);
        float len = along.Length();
        return len < 1e-6f ? v : along / len * speed;
    }

    /// <summary>Turn about the vertical axis from one rotation to another, in radians.</summary>
    private static float YawBetween(Quaternion from, Quaternion to)
    {
        var f = Vector3.Transform(Vector3.UnitZ, from);
        var g = Vector3.Transform(Vector3.UnitZ, to);
        float a = MathF.Atan2(f.X, f.Z), b = MathF.Atan2(g.X, g.Z);
        float d = b - a;
        while (d > MathF.PI) d -= 2 * MathF.PI;
        while (d < -MathF.PI) d += 2 * MathF.PI;
        return d;
    }
}
