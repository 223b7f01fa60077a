using Umbrel.Engine.Core;
namespace Umbrel.Game.Doors;

/// <summary>Swings its door when anything walks (or falls) into its volume.</summary>
[Fixed]
public sealed class open_door : DoorTrigger { }
