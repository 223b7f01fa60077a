using Umbrel.Engine.Platform;

namespace Umbrel.Game.LevelEvents.Forest;

/// <summary>
/// The player's breathing volume, one float in the settings store: events write it, the breathing
/// component reads it at each breath. The last write before a breath is what is heard.
/// </summary>
public static class BreathVolume
{
    public const string Key = EventKeys.Breathing;

    /// <summary>Where the breathing rests in the small forest.</summary>
    public const float Calm = 0.3f;
    /// <summary>Inside the small forest's breathing area.</summary>
    public const float Heavy = 0.6f;

    public static void Write(SettingsStore settings, float volume) => settings.SetFloat(Key, volume);

    public static float Read(SettingsStore settings) => settings.GetFloat(Key);
}
