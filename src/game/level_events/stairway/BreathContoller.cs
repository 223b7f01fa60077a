using Umbrel.Engine.Audio;
using Umbrel.Engine.Core;
using Umbrel.Game.LevelEvents.Forest;

namespace Umbrel.Game.LevelEvents.Stairway;

/// <summary>
/// The player's breathing: a breath a second after the start and every three seconds after, one of two
/// sources at random, at the volume the level's events last wrote to "breather_sound".
/// </summary>
[Fixed]
public sealed class BreathContoller : Behaviour
{
    public const float FirstBreath = 1f;
    public const float Period = 3f;
    /// <summary>Where the breathing starts in every level that breathes.</summary>
    public const float Resting = 0.1f;

    /// <summary>The two breathing sounds (entries 0 and 1).</summary>
    [RequiredReference] public AudioSource[]? breath;

    private bool warned;

    protected override void Start()
    {
        BreathVolume.Write(Settings, Resting);
        Settings.SetInt("spiders", 0);
        InvokeRepeating(nameof(Play_Breath), FirstBreath, Period);
    }

    public void Play_Breath()
    {
        if (breath == null || breath.Length < 2 || breath[0] == null || breath[1] == null)
        {
            // One empty entry would otherwise stop every breath from here on.
            if (!warned) Log.Warning($"BreathContoller on \"{Name}\": it needs two breathing sources");
            warned = true;
            return;
        }
        breath[Random.Range(0, 2)].Play();
        float volume = BreathVolume.Read(Settings);
        breath[0].Volume = volume;
        breath[1].Volume = volume;
    }
}
