using System.Numerics;
using Umbrel.Engine.Core;

namespace Umbrel.Engine.Physics;

/// <summary>
/// A capsule moved by <see cref="Move"/> with collide-and-slide: it climbs steps up to
/// <see cref="StepOffset"/> and slopes up to <see cref="SlopeLimit"/> degrees, and reports whether it
/// stands on ground. It is not pushed by physics; triggers see it.
/// </summary>
public sealed class CharacterController : Collider
{
    private float _radius = 0.4f, _height = 1.8f;
    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }
    public float Height { get => _height; set { _height = value; ShapeChanged(); } }
    public float StepOffset { get; set; } = 0.4f;
    public float SlopeLimit { get; set; } = 45f;
    public float SkinWidth { get; set; } = 0.02f;

    public bool IsGrounded { get; internal set; }
    /// <summary>The motion of the last <see cref="Move"/> divided by the frame time.</summary>
    public Vector3 Velocity { get; internal set; }
    public CollisionSides CollisionFlags { get; internal set; }
    /// <summary>Normal of the ground under the capsule at the last move.</summary>
    public Vector3 GroundNormal { get; internal set; } = Vector3.UnitY;
    /// <summary>The collider stood on at the last move, if any.</summary>
    public Collider? Ground { get; internal set; }

    /// <summary>Moves by <paramref name="motion"/> (world units), sliding along what it touches.</summary>
    public CollisionSides Move(Vector3 motion) => World.Physics.MoveCharacter(this, motion);
}
