using Umbrel.Engine.Core;
using Umbrel.Engine.Platform;

namespace Umbrel.Game.Player;

/// <summary>
/// The player's look preferences, kept in the settings store under the game's own keys and
/// applied to the look axes of the input.
/// </summary>
public static class LookSettings
{
    public const string SensitivityKey = "umbrel.look.sensitivity";
    public const string InvertYKey = "umbrel.look.invertY";
    public const float DefaultSensitivity = 1f;
    public const float MinSensitivity = 0.1f;
    public const float MaxSensitivity = 5f;
    /// <summary>Field of view of the normal variant's view, degrees; absent leaves each level's own.</summary>
    public const string FieldOfViewKey = "umbrel.look.fieldOfView";
    public const float MinFieldOfView = 60f, MaxFieldOfView = 100f, FieldOfViewStep = 5f;

    /// <summary>The stored field of view inside 60..100 degrees, or null when the player never chose one.</summary>
    public static float? FieldOfView(SettingsStore settings)
    {
        if (!settings.HasKey(FieldOfViewKey)) return null;
        float f = settings.GetFloat(FieldOfViewKey, MinFieldOfView);
        return float.IsFinite(f) ? Math.Clamp(f, MinFieldOfView, MaxFieldOfView) : null;
    }

    public static void SetFieldOfView(World world, float degrees)
        => world.Settings.SetFloat(FieldOfViewKey, Math.Clamp(MathF.Round(degrees), MinFieldOfView, MaxFieldOfView));

    /// <summary>The stored sensitivity factor, the default when absent, kept inside the allowed range.</summary>
    public static float Sensitivity(SettingsStore settings)
    {
        if (!settings.HasKey(SensitivityKey)) return DefaultSensitivity;
        return Math.Clamp(settings.GetFloat(SensitivityKey, DefaultSensitivity), MinSensitivity, MaxSensitivity);
    }

    public static bool InvertY(SettingsStore settings) => settings.GetInt(InvertYKey) != 0;

    /// <summary>Stores the preferences (saved with the settings at the end of the frame) and applies them now.</summary>
    public static void Save(World world, float sensitivity, bool invertY)
    {
        if (!float.IsFinite(sensitivity)) sensitivity = DefaultSensitivity;
        world.Settings.SetFloat(SensitivityKey, Math.Clamp(sensitivity, MinSensitivity, MaxSensitivity));
        world.Settings.SetInt(InvertYKey, invertY ? 1 : 0);
        Apply(world);
    }

    /// <summary>Copies the stored preferences into the input's look axes.</summary>
    public static void Apply(World world)
    {
        world.Input.LookSensitivity = Sensitivity(world.Settings);
        world.Input.InvertY = InvertY(world.Settings);
    }
}
