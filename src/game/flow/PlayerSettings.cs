using Umbrel.Engine.Core;
using Umbrel.Engine.Platform;
using Umbrel.Game.Player;

namespace Umbrel.Game.Flow;

/// <summary>
/// The player's sound and window preferences in the settings store, under the game's own keys
/// (the look preferences are <see cref="LookSettings"/>'), and how they reach the running world.
/// </summary>
public static class PlayerSettings
{
    public const string MasterVolumeKey = "umbrel.audio.master";
    public const string MusicVolumeKey = "umbrel.audio.music";
    public const string EffectsVolumeKey = "umbrel.audio.effects";
    public const string AmbienceVolumeKey = "umbrel.audio.ambience";
    public const string VoiceVolumeKey = "umbrel.audio.voice";
    /// <summary>Picture brightness, -1..1 in steps of 0.1; 0 or absent draws the picture as it is.</summary>
    public const string BrightnessKey = "umbrel.video.brightness";
    /// <summary>"Head bob": 1 or absent lets the stairway's view bob with the steps, 0 holds it still.</summary>
    public const string HeadBobKey = "umbrel.access.headBob";
    public const float BrightnessStep = 0.1f;
    public const string FullscreenKey = "umbrel.video.fullscreen";
    public const string WindowWidthKey = "umbrel.video.width";
    public const string WindowHeightKey = "umbrel.video.height";
    /// <summary>1: nothing flashes more than three times a second and full-view flashes come dimmed (see <see cref="FlashSafety"/>). Off by default.</summary>
    public const string ReduceFlashingKey = "umbrel.access.reduceFlashing";
    /// <summary>1: captions of the sounds that carry meaning. Off by default.</summary>
    public const string CaptionsKey = "umbrel.access.captions";
    /// <summary>Caption size: 0 small, 1 medium (the default), 2 large.</summary>
    public const string CaptionSizeKey = "umbrel.access.captionSize";
    /// <summary>"Show ads": 1 or absent shows the house ads, 0 shows none.</summary>
    public const string ShowAdsKey = "umbrel.ads.show";
    /// <summary>"Show walk button": 1 or absent lets the on-screen WALK button come up, 0 keeps it away.</summary>
    public const string ShowWalkButtonKey = "umbrel.ui.showWalkButton";

    /// <summary>Window sizes offered by the settings screen.</summary>
    public static readonly (int Width, int Height)[] WindowSizes =
    {
        (1024, 576), (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440),
    };

    public static float Volume(SettingsStore settings, string key)
        => settings.HasKey(key) ? Math.Clamp(settings.GetFloat(key, 1f), 0f, 1f) : 1f;

    public static void SetVolume(World world, string key, float value)
    {
        world.Settings.SetFloat(key, Math.Clamp(MathF.Round(value * 100f) / 100f, 0f, 1f));
        ApplyAudio(world);
    }

    public static bool Fullscreen(SettingsStore settings) => settings.GetInt(FullscreenKey) != 0;

    public static bool ReduceFlashing(SettingsStore settings) => settings.GetInt(ReduceFlashingKey) != 0;

    public static void SetReduceFlashing(World world, bool on) => world.Settings.SetInt(ReduceFlashingKey, on ? 1 : 0);

    /// <summary>The stored window size, or null when the player never chose one.</summary>
    public static (int Width, int Height)? WindowSize(SettingsStore settings)
    {
        int w = settings.GetInt(WindowWidthKey), h = settings.GetInt(WindowHeightKey);
        if (w < 320 || h < 240 || w > 16384 || h > 16384) return null;
        return (w, h);
    }

    public static void SetFullscreen(World world, bool on)
    {
        world.Settings.SetInt(FullscreenKey, on ? 1 : 0);
        world.Screen.Fullscreen = on;
    }

    public static void SetWindowSize(World world, int width, int height)
    {
        world.Settings.SetInt(WindowWidthKey, width);
        world.Settings.SetInt(WindowHeightKey, height);
        world.Screen.RequestedSize = (width, height);
    }

    public static float Brightness(SettingsStore settings)
    {
        float b = settings.GetFloat(BrightnessKey, 0f);
        return float.IsFinite(b) ? Math.Clamp(b, -1f, 1f) : 0f;
    }

    public static void SetBrightness(World world, float value)
    {
        float b = float.IsFinite(value) ? Math.Clamp(MathF.Round(value * 10f) / 10f, -1f, 1f) : 0f;
        world.Settings.SetFloat(BrightnessKey, b);
        world.RenderSettings.Brightness = b;
    }

    public static bool HeadBob(SettingsStore settings) => !settings.HasKey(HeadBobKey) || settings.GetInt(HeadBobKey) != 0;

    public static void SetHeadBob(World world, bool on) => world.Settings.SetInt(HeadBobKey, on ? 1 : 0);

    public static bool Captions(SettingsStore settings) => settings.GetInt(CaptionsKey) != 0;

    public static void SetCaptions(World world, bool on) => world.Settings.SetInt(CaptionsKey, on ? 1 : 0);

    public static readonly string[] CaptionSizeNames = { "Small", "Medium", "Large" };

    public static int CaptionSize(SettingsStore settings) =>
        settings.HasKey(CaptionSizeKey) ? Math.Clamp(settings.GetInt(CaptionSizeKey), 0, CaptionSizeNames.Length - 1) : 1;

    public static void SetCaptionSize(World world, int size) =>
        world.Settings.SetInt(CaptionSizeKey, Math.Clamp(size, 0, CaptionSizeNames.Length - 1));

    public static bool ShowAds(SettingsStore settings) => !settings.HasKey(ShowAdsKey) || settings.GetInt(ShowAdsKey) != 0;

    public static void SetShowAds(World world, bool on) => world.Settings.SetInt(ShowAdsKey, on ? 1 : 0);

    public static bool ShowWalkButton(SettingsStore settings) => !settings.HasKey(ShowWalkButtonKey) || settings.GetInt(ShowWalkButtonKey) != 0;

    public static void SetShowWalkButton(World world, bool on) => world.Settings.SetInt(ShowWalkButtonKey, on ? 1 : 0);

    public static void ApplyAudio(World world)
    {
        var s = world.Settings;
        world.Audio.MasterVolume = Volume(s, MasterVolumeKey);
        world.Audio.MusicVolume = Volume(s, MusicVolumeKey);
        world.Audio.EffectsVolume = Volume(s, EffectsVolumeKey);
        world.Audio.AmbienceVolume = Volume(s, AmbienceVolumeKey);
        world.Audio.VoiceVolume = Volume(s, VoiceVolumeKey);
    }

    /// <summary>Puts every stored preference into effect; the window only where the player chose something.</summary>
    public static void ApplyAll(World world)
    {
        ApplyAudio(world);
        LookSettings.Apply(world);
        GameControls.Ensure(world);
        var s = world.Settings;
        world.RenderSettings.Brightness = Brightness(s);
        if (s.HasKey(FullscreenKey)) world.Screen.Fullscreen = Fullscreen(s);
        if (WindowSize(s) is { } size && !world.Screen.Fullscreen
            && (size.Width != world.Screen.Width || size.Height != world.Screen.Height))
            world.Screen.RequestedSize = size;
    }
}
