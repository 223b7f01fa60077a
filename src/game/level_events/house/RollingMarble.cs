using System.Numerics;
using Umbrel.Engine.Core;

namespace Umbrel.Game.LevelEvents.House;

/// <summary>
/// A marble let go on the floor: from the moment its object shows, it rolls the way it was sent, turning
/// as it goes, and slows to a stop. Scripted rather than simulated: a glass bead two centimetres across is
/// more than the physics step can hold on to.
/// </summary>
public sealed class RollingMarble : Behaviour
{
    /// <summary>Metres per second along the floor when it is let go.</summary>
    public Vector3 Velocity;
    public float Radius = 0.015f;
    /// <summary>Metres per second lost each second on the boards.</summary>
    public float Slowing = 0.5f;

    protected override void Update()
    {
        float speed = Velocity.Length();
        if (speed <= 0f) return;
        float dt = Time.DeltaTime;
        var step = Velocity * dt;
        Transform.Position += step;
        // Rolling without slipping: it turns about the horizontal axis across its path.
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, Velocity));
        Transform.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(axis, step.Length() / Radius) * Transform.Rotation);
        float slower = MathF.Max(0f, speed - Slowing * dt);
        Velocity *= slower / speed;
    }
}
