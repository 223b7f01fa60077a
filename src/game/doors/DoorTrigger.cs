using Umbrel.Engine.Core;
using Umbrel.Engine.Physics;

namespace Umbrel.Game.Doors;

/// <summary>
/// A trigger volume that swings a door whenever anything enters it, whatever it is and however the door is
/// moving, and marks in the settings ("doorone") that a door trigger has fired.
/// </summary>
public abstract class DoorTrigger : Behaviour
{
    public const string FiredKey = "doorone";

    /// <summary>The object whose <see cref="Doors.Door"/> is swung.</summary>
    [RequiredReference] public GameObject? Door;

    private Door? door;

    protected override void Awake()
    {
        if (Door != null && (door = Door.GetComponent<Door>()) == null)
            Log.Warning($"{GetType().Name} on \"{GameObject.Name}\": \"{Door.Name}\" has no Door to swing");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (door == null) return;
        StartCoroutine(door.Open());
        Settings.SetInt(FiredKey, 1);
    }
}
