using Umbrel.Engine.Audio;

namespace Umbrel.Game.Assets;

/// <summary>
/// Which volume every generated sound follows (music, ambience, voice or effects), by the clip's name.
/// Every clip is made through <see cref="Synth.Clip"/>, which asks here, so a new sound gets its
/// category in this one table.
/// </summary>
public static class SoundCategories
{
    // Names ending in a variant number ("breath_2") are listed by their stem.
    private static readonly Dictionary<string, AudioGroup> Table = new()
    {
        ["hunt_drone"] = AudioGroup.Music, ["hunt_pulse"] = AudioGroup.Music, ["hunt_pad"] = AudioGroup.Music,
        ["hunt_heartbeat"] = AudioGroup.Music, ["hunt_whispers"] = AudioGroup.Music,
        ["stairway_music"] = AudioGroup.Music, ["credits_ambience"] = AudioGroup.Music, ["road_drone"] = AudioGroup.Music,
        ["music_box"] = AudioGroup.Music,

        ["forest_night"] = AudioGroup.Ambience, ["stairwell_air"] = AudioGroup.Ambience, ["lamp_buzz"] = AudioGroup.Ambience,

        ["breath"] = AudioGroup.Voice, ["scream"] = AudioGroup.Voice, ["baby_cry"] = AudioGroup.Voice,
        ["reversed_voices"] = AudioGroup.Voice, ["umbrel_whispers"] = AudioGroup.Voice,

        ["stinger"] = AudioGroup.Effects, ["page_rustle"] = AudioGroup.Effects, ["footstep_leaves"] = AudioGroup.Effects,
        ["flash_shriek"] = AudioGroup.Effects, ["ghast_shriek"] = AudioGroup.Effects, ["shriek"] = AudioGroup.Effects,
        ["switch_click"] = AudioGroup.Effects, ["creeper_screech"] = AudioGroup.Effects, ["tunnel_clang"] = AudioGroup.Effects,
        ["door_creak"] = AudioGroup.Effects, ["door_slam"] = AudioGroup.Effects, ["wood_knock"] = AudioGroup.Effects,
        ["barrel_thud"] = AudioGroup.Effects, ["glass_clink"] = AudioGroup.Effects, ["tv_static"] = AudioGroup.Effects,
        ["siren"] = AudioGroup.Effects, ["spider_skitter"] = AudioGroup.Effects, ["heartbeat"] = AudioGroup.Effects,
        ["stair_step"] = AudioGroup.Effects, ["flashlight_on"] = AudioGroup.Effects, ["flashlight_off"] = AudioGroup.Effects,
        ["stairway_scare"] = AudioGroup.Effects,
    };

    /// <summary>True when the table names the clip (a test holds every generated clip to that).</summary>
    public static bool Knows(string clipName) => Table.ContainsKey(Stem(clipName));

    /// <summary>The clip's category; a name the table lacks counts as an effect.</summary>
    public static AudioGroup Of(string clipName) => Table.TryGetValue(Stem(clipName), out var g) ? g : AudioGroup.Effects;

    private static string Stem(string name)
    {
        int cut = name.LastIndexOf('_');
        if (cut > 0 && cut < name.Length - 1)
        {
            for (int i = cut + 1; i < name.Length; i++) if (!char.IsAsciiDigit(name[i])) return name;
            return name[..cut];
        }
        return name;
    }
}
