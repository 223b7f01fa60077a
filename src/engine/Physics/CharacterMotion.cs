using System.Numerics;

namespace Umbrel.Engine.Physics;

/// <summary>
/// The building blocks of a walking character on top of its <see cref="CharacterController"/>:
/// the wished velocity, acceleration towards it, gravity, the jump impulse and the move that keeps
/// the capsule on the ground. A game's motor decides when and how to use them (jump timing, what
/// a platform's speed does to a jump).
/// </summary>
public static class CharacterMotion
{
    /// <summary>
    /// The wished velocity: the input direction (world space, length up to 1) scaled by the speed for
    /// its heading relative to <paramref name="facing"/>; forward, backwards and sideways speeds are
    /// the axes of an ellipse.
    /// </summary>
    public static Vector3 WishedVelocity(Vector3 direction, Quaternion facing, float forwardSpeed, float backwardsSpeed, float sidewaysSpeed)
    {
        var dir = direction;
        dir.Y = 0;
        float amount = dir.Length();
        if (amount < 1e-6f) return Vector3.Zero;
        if (amount > 1f) { dir /= amount; amount = 1f; }
        var local = Vector3.Transform(dir, Quaternion.Inverse(facing));
        local.Y = 0;
        float len = local.Length();
        if (len < 1e-6f) return Vector3.Zero;
        local /= len;
        float along = local.Z > 0 ? forwardSpeed : backwardsSpeed;
        float side = sidewaysSpeed;
        if (along <= 0 || side <= 0) return Vector3.Zero;
        float speed = 1f / MathF.Sqrt(local.X * local.X / (side * side) + local.Z * local.Z / (along * along));
        return dir / amount * (speed * amount);
    }

    /// <summary>
    /// Steers <paramref name="velocity"/> towards <paramref name="wish"/> by at most
    /// <paramref name="maxAcceleration"/> × <paramref name="dt"/>. On the ground the wish follows the
    /// slope and the velocity never points up; in the air only the horizontal part changes.
    /// </summary>
    public static Vector3 Accelerate(Vector3 velocity, Vector3 wish, bool grounded, Vector3 groundNormal, float maxAcceleration, float dt)
    {
        if (grounded) wish = AlongGround(wish, groundNormal);
        else wish.Y = velocity.Y;
        var change = wish - velocity;
        if (!grounded) change.Y = 0;
        float maxChange = maxAcceleration * dt;
        if (change.LengthSquared() > maxChange * maxChange) change = change / change.Length() * maxChange;
        velocity += change;
        if (grounded) velocity.Y = MathF.Min(velocity.Y, 0);
        return velocity;
    }

    /// <summary>
    /// Gravity for one frame. On the ground it only presses down; in the air it pulls, <paramref name="lift"/>
    /// is added (a game's held jump working against gravity), and the fall is capped at <paramref name="maxFallSpeed"/>.
    /// </summary>
    public static Vector3 Fall(Vector3 velocity, bool grounded, float gravity, float maxFallSpeed, float dt, Vector3 lift = default)
    {
        if (grounded)
        {
            velocity.Y = MathF.Min(0, velocity.Y) - gravity * dt;
            return velocity;
        }
        velocity.Y -= gravity * dt;
        if (lift != Vector3.Zero) velocity += lift;
        velocity.Y = MathF.Max(velocity.Y, -maxFallSpeed);
        return velocity;
    }

    /// <summary>The take-off speed that climbs <paramref name="height"/> against <paramref name="gravity"/>.</summary>
    public static float JumpSpeed(float height, float gravity) => MathF.Sqrt(2f * MathF.Max(0f, height) * MathF.Max(1e-4f, gravity));

    /// <summary>Straight up, leaned towards the ground normal by <paramref name="perpAmount"/> (0..1).</summary>
    public static Vector3 JumpDirection(Vector3 groundNormal, float perpAmount)
        => Vector3.Normalize(Vector3.Lerp(Vector3.UnitY, groundNormal, Math.Clamp(perpAmount, 0f, 1f)));

    /// <summary>The jump impulse: the vertical speed is replaced by the speed that reaches <paramref name="height"/> along <paramref name="direction"/>.</summary>
    public static Vector3 Jump(Vector3 velocity, Vector3 direction, float height, float gravity)
    {
        velocity.Y = 0;
        velocity += direction * JumpSpeed(height, gravity);
        return velocity;
    }

    /// <summary>
    /// Moves the controller by <paramref name="offset"/>. While <paramref name="grounded"/>, the motion is
    /// pushed down by the step offset so the capsule follows steps and slopes down; walking off an
    /// edge takes that push back. Returns the velocity the move achieved (also the controller's
    /// velocity); <paramref name="onGround"/> tells whether the move ended on the ground.
    /// </summary>
    public static Vector3 Move(CharacterController c, Vector3 offset, bool grounded, float dt, out bool onGround)
    {
        float pushDown = 0;
        if (grounded)
        {
            pushDown = MathF.Max(c.StepOffset, new Vector3(offset.X, 0, offset.Z).Length());
            offset -= Vector3.UnitY * pushDown;
        }
        var t = c.Transform;
        var before = t.Position;
        c.Move(offset);
        onGround = c.IsGrounded;
        // Walked off an edge: the push down was only a probe.
        if (grounded && !onGround && pushDown > 0) c.Move(Vector3.UnitY * pushDown);
        var achieved = (t.Position - before) / dt;
        c.Velocity = achieved; // the whole move of this frame, the taken-back push included
        return achieved;
    }

    /// <summary>
    /// The velocity after a move: what the move achieved sideways (a wall stops it), and downwards
    /// on the ground; in the air the vertical speed stays unless a ceiling stopped it.
    /// </summary>
    public static Vector3 AfterMove(Vector3 velocity, Vector3 achieved, bool grounded, out bool hitCeiling)
    {
        hitCeiling = false;
        if (grounded) return new Vector3(achieved.X, MathF.Min(0, velocity.Y), achieved.Z);
        velocity.X = achieved.X;
        velocity.Z = achieved.Z;
        if (velocity.Y > 0 && achieved.Y < velocity.Y - 0.001f)
        {
            velocity.Y = MathF.Max(0, achieved.Y);
            hitCeiling = true;
        }
        return velocity;
    }

    /// <summary>Tilts a horizontal velocity into the ground plane, keeping its speed.</summary>
    public static Vector3 AlongGround(Vector3 v, Vector3 groundNormal)
    {
        float speed = v.Length();
        if (speed < 1e-6f) return Vector3.Zero;
        var sideways = Vector3.Cross(Vector3.UnitY, v);
        var along = Vector3.Cross(sideways, groundNormal);
        float len = along.Length();
        return len < 1e-6f ? v : along / len * speed;
    }
}
