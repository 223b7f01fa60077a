using System.Numerics;
using Umbrel.Engine.Core;

namespace Umbrel.Engine.Physics;

/// <summary>
/// Keeps a character on a moving platform: remembers where on the platform it stands, then moves
/// and turns it with the platform at the next frame and measures the platform's velocity there.
/// What that velocity does when the character leaves is up to the game.
/// </summary>
public sealed class PlatformRide
{
    private Vector3 _localPoint;
    private Vector3 _globalPoint;
    private Quaternion _localRotation = Quaternion.Identity;
    private Quaternion _globalRotation = Quaternion.Identity;

    /// <summary>The platform ridden, if any.</summary>
    public Transform? Platform { get; private set; }

    /// <summary>The platform's velocity at the last <see cref="Follow"/> that measured it.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>True while there is a platform that still exists; one destroyed or deactivated is let go.</summary>
    public bool HoldsPlatform()
    {
        if (Platform == null) return false;
        if (!Platform.GameObject.IsDestroyed && Platform.GameObject.ActiveInHierarchy) return true;
        Platform = null;
        return false;
    }

    /// <summary>
    /// Moves and turns the character as the platform moved since <see cref="Remember"/>;
    /// with <paramref name="measureVelocity"/> the platform's velocity is taken from that motion.
    /// </summary>
    public void Follow(CharacterController c, float dt, bool measureVelocity)
    {
        var platform = Platform;
        if (platform == null) return;
        var target = platform.TransformPoint(_localPoint);
        var delta = target - _globalPoint;
        if (measureVelocity) Velocity = delta / dt;
        if (delta.LengthSquared() > 1e-12f) c.Move(delta);
        var turned = platform.Rotation * _localRotation;
        float yaw = YawBetween(_globalRotation, turned);
        var t = c.Transform;
        if (MathF.Abs(yaw) > 1e-6f) t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw) * t.Rotation;
    }

    public void StandOn(Transform platform) => Platform = platform;

    public void Leave() => Platform = null;

    /// <summary>Notes where the character stands on the platform now, for the next <see cref="Follow"/>.</summary>
    public void Remember(Transform character)
    {
        if (Platform == null) return;
        _globalPoint = character.Position;
        _localPoint = Platform.InverseTransformPoint(character.Position);
        _globalRotation = character.Rotation;
        _localRotation = Quaternion.Inverse(Platform.Rotation) * character.Rotation;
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
