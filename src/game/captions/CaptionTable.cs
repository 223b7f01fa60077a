using Umbrel.Engine.Audio;

namespace Umbrel.Game.Captions;

/// <summary>When a sound gets its caption.</summary>
public enum CaptionRule
{
    /// <summary>Every time it is heard.</summary>
    Always,
    /// <summary>Unless the player's own body makes it (the same steps are someone else's upstairs).</summary>
    NotFromPlayer,
    /// <summary>Only when it is louder than the last time (the breathing as the scare builds).</summary>
    WhenRising,
}

/// <summary>A sound's caption: its words and, made once, the same with each direction hint.</summary>
public sealed class CaptionEntry
{
    private readonly string[] _bySide;

    public CaptionEntry(string text, CaptionRule rule = CaptionRule.Always)
    {
        Text = text;
        Rule = rule;
        _bySide = new string[4];
        _bySide[(int)SoundSide.Centre] = text;
        _bySide[(int)SoundSide.Left] = "< " + text + " (left)";
        _bySide[(int)SoundSide.Right] = text + " (right) >";
        _bySide[(int)SoundSide.Behind] = text + " (behind)";
    }

    public string Text { get; }
    public CaptionRule Rule { get; }

    /// <summary>The words with the direction hint for where the sound is heard from.</summary>
    public string For(SoundSide side) => _bySide[(int)side];
}

/// <summary>
/// The one table of what every sound of the game says in a caption, by the clip's name (numbered
/// variants, "footstep_leaves_3", share their family's entry). A new sound gets its line here, or a
/// place in <see cref="Unspoken"/> when it carries no meaning a player needs.
/// </summary>
public static class CaptionTable
{
    private static readonly Dictionary<string, CaptionEntry> Entries = new(StringComparer.Ordinal)
    {
        // the hunt
        ["stinger"] = new("Piercing sting: it sees you"),
        ["scream"] = new("A scream"),
        ["page_rustle"] = new("Paper rustles"),
        ["footstep_leaves"] = new("Footsteps", CaptionRule.NotFromPlayer),
        ["breath"] = new("Breathing grows louder", CaptionRule.WhenRising),
        // the house
        ["door_creak"] = new("A door creaks"),
        ["door_slam"] = new("A door slams"),
        ["baby_cry"] = new("A baby cries"),
        ["music_box"] = new("A music box plays"),
        ["tv_static"] = new("Static hisses"),
        ["siren"] = new("A siren wails"),
        ["spider_skitter"] = new("Spiders skitter"),
        ["heartbeat"] = new("A heartbeat thuds"),
        ["reversed_voices"] = new("Voices whisper backwards"),
        // scares
        ["stairway_scare"] = new("A shriek on the stairs"),
        ["flash_shriek"] = new("A shriek"),
        ["ghast_shriek"] = new("A shriek"),
        // the enemy range
        ["creeper_screech"] = new("Something screeches"),
        ["umbrel_whispers"] = new("Whispers"),
        ["shriek"] = new("A shriek"),
        ["tunnel_clang"] = new("Metal clangs"),
        // the drop bench
        ["wood_knock"] = new("Wood knocks"),
        ["barrel_thud"] = new("A heavy thud"),
        ["glass_clink"] = new("Glass clinks"),
    };

    /// <summary>Sounds that carry no meaning a caption would add: music, the air of a place, the player's own doing.</summary>
    public static readonly IReadOnlySet<string> Unspoken = new HashSet<string>(StringComparer.Ordinal)
    {
        "hunt_drone", "hunt_pulse", "hunt_pad", "hunt_heartbeat", "hunt_whispers", "stairway_music", "credits_ambience",
        "forest_night", "stairwell_air", "lamp_buzz", "road_drone",
        "stair_step", "flashlight_on", "flashlight_off", "switch_click",
    };

    /// <summary>The caption of a clip, or null when it has none.</summary>
    public static CaptionEntry? For(AudioClip clip) => Entries.GetValueOrDefault(Family(clip.Name));

    /// <summary>True when the table says what to do with the clip: a caption, or none on purpose.</summary>
    public static bool Knows(AudioClip clip) => Entries.ContainsKey(Family(clip.Name)) || Unspoken.Contains(Family(clip.Name));

    /// <summary>The name without a variant number: "breath_2" is "breath".</summary>
    public static string Family(string name)
    {
        int cut = name.Length;
        while (cut > 0 && char.IsAsciiDigit(name[cut - 1])) cut--;
        if (cut < name.Length && cut > 0 && name[cut - 1] == '_') return name[..(cut - 1)];
        return name;
    }
}
