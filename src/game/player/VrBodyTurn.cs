using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;

namespace Umbrel.Game.Player;

/// <summary>
/// The viewer turns the head camera; this turns the player's body with the head's yaw, so walking
/// goes where the player looks, and counter-turns the node between body and camera by the same
/// amount, so the view stays exactly as the viewer draws it.
/// </summary>
public sealed class VrBodyTurn : Behaviour
{
    [RequiredReference] public Transform? body;
    /// <summary>The node between the body and the head camera.</summary>
    [RequiredReference] public Transform? counter;

    // The head yaw already handed to the body; the counter-turn undoes exactly this much.
    private float lastYaw;

    protected override void LateUpdate()
    {
        if (body == null || counter == null) return;
        float yaw = HeadYaw();
        float delta = yaw - lastYaw;
        if (delta > 180f) delta -= 360f;
        else if (delta < -180f) delta += 360f;
        lastYaw = yaw;
        if (delta != 0f) body.Rotation = Mathx.AngleAxis(delta, Mathx.Up) * body.Rotation;
        counter.LocalRotation = Mathx.AngleAxis(-yaw, Mathx.Up);
    }

    private float HeadYaw() => Mathx.ToEuler(World.Services.Get<IVrViewer>().HeadRotation).Y;
}
