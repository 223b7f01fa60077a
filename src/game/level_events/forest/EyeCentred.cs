using Umbrel.Engine.Core;

namespace Umbrel.Game.LevelEvents.Forest;

/// <summary>Keeps its object centred on the main camera without turning with it (a sky dome stays level).</summary>
public sealed class EyeCentred : Behaviour
{
    protected override void LateUpdate()
    {
        var eye = World.MainCamera;
        if (eye != null) Transform.Position = eye.Transform.Position;
    }
}
