using Umbrel.Engine.Core;
namespace Umbrel.Game.Doors;

/// <summary>Swings its door when anything enters its volume; the same trigger as <see cref="open_door"/>.</summary>
[Fixed]
public sealed class Door_close_one_controller : DoorTrigger { }
