using System.Collections;
using Umbrel.Engine.Core;

namespace Umbrel.Game.Doors;

/// <summary>A door on a hinge; <see cref="Open"/> swings it open or shut. Looked at with E, or set off by a door trigger.</summary>
[Fixed]
public sealed class Door : HingedDoor
{
    public enum SideOfHinge { Left = 0, Right = 1 }

    /// <summary>Edge of the door that carries the hinge.</summary>
    public SideOfHinge HingeSide = SideOfHinge.Left;

    protected override bool HingeOnRight => HingeSide == SideOfHinge.Right;

    /// <summary>One swing, as a routine the caller starts on its own component.</summary>
    public IEnumerator Open() => Swing();
}
