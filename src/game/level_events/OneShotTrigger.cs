using Umbrel.Engine.Audio;
using Umbrel.Engine.Core;
using Umbrel.Engine.Physics;

namespace Umbrel.Game.LevelEvents;

/// <summary>
/// What the house's scare triggers share: react to anything entering the volume, once per level load
/// unless the member repeats on every entry, and act by switching objects, playing sounds at fixed
/// volumes and scheduling the member's own operations by name.
/// </summary>
public abstract class OneShotTrigger : Behaviour
{
    private bool fired;

    /// <summary>True once the trigger has gone off (members that repeat never set it).</summary>
    public bool Fired => fired;

    /// <summary>False for members that act on every entry.</summary>
    protected virtual bool Once => true;

    /// <summary>An extra condition read at each entry before firing.</summary>
    protected virtual bool Ready => true;

    protected override void OnTriggerEnter(Collider other)
    {
        if ((Once && fired) || !Ready) return;
        if (Once) fired = true;
        Fire();
    }

    protected abstract void Fire();

    protected static void Show(params GameObject?[] objects)
    {
        foreach (var o in objects) o?.SetActive(true);
    }

    protected static void Hide(params GameObject?[] objects)
    {
        foreach (var o in objects) o?.SetActive(false);
    }

    protected static void Sound(AudioSource? source, AudioClip? clip, float volume) => source?.PlayOneShot(clip, volume);

    /// <summary>Runs the member's own operation <paramref name="operation"/> that many seconds from now.</summary>
    protected void At(float seconds, string operation) => Invoke(operation, seconds);

    /// <summary>Swings the door on <paramref name="door"/> (either of the two hinged doors); the routine runs on the door, so it outlives this trigger.</summary>
    protected static void OpenDoor(GameObject? door)
    {
        if (door?.GetComponent<Doors.Door>() is { } d) d.StartCoroutine(d.Open());
        else if (door?.GetComponent<Doors.Door_close_one>() is { } c) c.StartCoroutine(c.Close_door_one());
    }

    protected void SetFlag(string key, int value) => Settings.SetInt(key, value);
}
