using System.Numerics;
using Umbrel.Engine.Controls;
using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;

namespace Umbrel.Game.Player;

/// <summary>
/// Sway of an object carried in view: it slides a little against the look motion and eases back
/// to where it was placed.
/// </summary>
[Fixed]
public sealed class DelayEffect : Behaviour
{
    public float amount = 0.02f;
    public float maxAmount = 0.03f;
    public float smooth = 3f;
    private Vector3 def;

    protected override void Start() => def = Transform.LocalPosition;

    protected override void Update()
    {
        // A negative cap reads as its size: the sway stays within it either way.
        float moveX = SceneRange.Clamp(-(Input.GetAxis("Mouse X") * amount), -maxAmount, maxAmount);
        float moveY = SceneRange.Clamp(-(Input.GetAxis("Mouse Y") * amount), -maxAmount, maxAmount);
        var goal = new Vector3(def.X + moveX, def.Y + moveY, def.Z);
        Transform.LocalPosition = Mathx.Lerp(Transform.LocalPosition, goal, Time.DeltaTime * smooth);
    }
}
