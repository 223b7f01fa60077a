namespace Umbrel.Game.Doors;

/// <summary>Swings its door when anything walks (or falls) into its volume.</summary>
public sealed class open_door : DoorTrigger { }
