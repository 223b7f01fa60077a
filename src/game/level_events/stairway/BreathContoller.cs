using Umbrel.Engine.Audio;
using Umbrel.Engine.Core;

namespace Umbrel.Game.LevelEvents.Stairway;

/// <summary>
/// The player's breathing: a breath every 3 s (the first after 1 s), at the loudness the scripted events
/// last wrote to "breather_sound", read at each breath.
/// </summary>
[Fixed]
public sealed class BreathContoller : Behaviour
{
    [RequiredReference] public AudioSource?[] breath = Array.Empty<AudioSource?>();

    protected override void Start()
    {
        Settings.SetFloat(EventKeys.Breathing, 0.1f);
        Settings.SetInt(EventKeys.Spiders, 0);
        InvokeRepeating(nameof(Play_Breath), 1f, 3f);
    }

    public void Play_Breath()
    {
        // Entries 0 and 1 are the two breaths; a list set shorter was reported at the start.
        if (breath.Length < 2) return;
        breath[Random.Range(0, 2)]?.Play();
        float volume = Settings.GetFloat(EventKeys.Breathing);
        if (breath[0] != null) breath[0]!.Volume = volume;
        if (breath[1] != null) breath[1]!.Volume = volume;
    }
}
