using Umbrel.Engine.Core;

namespace Umbrel.Game.Player;

/// <summary>Marks the object that holds a VR level's viewer activators.</summary>
[Fixed]
public sealed class VR_MANAGER : Behaviour
{
}
