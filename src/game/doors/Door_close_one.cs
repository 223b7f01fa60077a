using System.Collections;
using Umbrel.Engine.Core;

namespace Umbrel.Game.Doors;

/// <summary>The same hinged door as <see cref="Door"/> under another name; its swing is <see cref="Close_door_one"/>.</summary>
[Fixed]
public sealed class Door_close_one : HingedDoor
{
    public enum SideOfHinge { Left = 0, Right = 1 }

    /// <summary>Edge of the door that carries the hinge.</summary>
    public SideOfHinge HingeSide = SideOfHinge.Left;

    protected override bool HingeOnRight => HingeSide == SideOfHinge.Right;

    /// <summary>One swing, as a routine the caller starts on its own component.</summary>
    public IEnumerator Close_door_one() => Swing();
}
