using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;

namespace Umbrel.Game.Player;

/// <summary>Turns its object about the vertical to face the main camera, so a flat picture always looks at whoever sees it.</summary>
public sealed class FaceTheViewer : Behaviour
{
    protected override void LateUpdate()
    {
        var cam = World.MainCamera;
        if (cam == null) return;
        var to = cam.Transform.Position - Transform.Position;
        to.Y = 0;
        if (to.LengthSquared() > 1e-6f) Transform.Rotation = Mathx.LookRotation(to);
    }
}
