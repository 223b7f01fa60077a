namespace Umbrel.Game.LevelEvents;

/// <summary>The settings keys that tie the scripted events together.</summary>
public static class EventKeys
{
    public const string Key = "llave", RoomDoor = "door_room", Spiders = "spiders", Breathing = "breather_sound";
}
