using System.Numerics;
using Umbrel.Engine.Controls;
using Umbrel.Engine.Core;
using Umbrel.Engine.Platform;

namespace Umbrel.Game.Player;

/// <summary>
/// Turns the player's input into the character motor's desired move every frame: stick or keys,
/// a hold-to-walk mode for a single control (wired to <see cref="downer"/> and <see cref="upder"/>),
/// or a vector held from the scene. The response is squared so small deflections walk slowly.
/// </summary>
[Fixed]
public sealed class FPSInputController : Behaviour
{
    private CharacterMotor? motor;

    /// <summary>Input direction of this frame after shaping (x right, y up, z forward, player frame).</summary>
    public Vector3 directionVector;
    /// <summary>0 = axes, 1 = hold-to-walk, anything else = keep <see cref="directionVector"/>.</summary>
    public int movement;
    /// <summary>1 while the walk control is held.</summary>
    public int follow;

    protected override void Awake() => motor = GetComponent<CharacterMotor>();

    protected override void Update()
    {
        if (movement == 0)
            directionVector = new Vector3(Input.GetAxis("Horizontal"), 0, Input.GetAxis("Vertical"));
        else if (movement == 1)
            directionVector = new Vector3(0, 0, Math.Min(status(), 1));

        directionVector = Shape(directionVector);

        motor!.InputMoveDirection = Vector3.Transform(directionVector, Transform.Rotation);
        motor.InputJump = Input.GetButton("Jump");
    }

    /// <summary>Unit direction times the squared length (capped at 1); zero stays zero.</summary>
    public static Vector3 Shape(Vector3 v)
    {
        float sq = v.LengthSquared();
        if (sq < 1e-10f) return v;
        float length = MathF.Sqrt(sq);
        var unit = v / length;
        length = MathF.Min(1f, length);
        length *= length;
        return unit * length;
    }

    public void downer()
    {
        follow = 1;
        Log.Info("avanza"); // fixed: log text
    }

    public void upder() => follow = 0;

    public int status() => follow;
}
