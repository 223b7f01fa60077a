namespace Umbrel.Game.Doors;

/// <summary>Swings its door when anything enters its volume; the same trigger as <see cref="open_door"/>.</summary>
public sealed class Door_close_one_controller : DoorTrigger { }
