using System.Globalization;
using Umbrel.Engine.Platform;

namespace Umbrel.Game.Ads;

/// <summary>
/// How often a full-screen ad may come up: none in the first <see cref="FirstAfterSeconds"/> of a run, then
/// at most one every <see cref="EverySeconds"/>. Real seconds, so a paused game does not run the clock out.
/// </summary>
public readonly record struct AdCap(float FirstAfterSeconds, float EverySeconds)
{
    public const string FirstKey = "ads.cap.firstSeconds";
    public const string EveryKey = "ads.cap.everySeconds";

    /// <summary>No cap: what a service made on its own (in a test) uses.</summary>
    public static readonly AdCap None = new(0f, 0f);
    /// <summary>What the game uses when the build settings give nothing usable.</summary>
    public static readonly AdCap Default = new(120f, 180f);

    /// <param name="now">Real seconds since the run started.</param>
    /// <param name="lastShownAt">When the last full-screen ad came up (negative infinity for never).</param>
    public bool Allows(double now, double lastShownAt) => now >= FirstAfterSeconds && now - lastShownAt >= EverySeconds;

    /// <summary>The cap the build settings give; a value missing or not a number of seconds keeps the default, with a warning.</summary>
    public static AdCap FromBuildSettings(IReadOnlyDictionary<string, string> settings, Log log)
        => new(Seconds(settings, FirstKey, Default.FirstAfterSeconds, log), Seconds(settings, EveryKey, Default.EverySeconds, log));

    private static float Seconds(IReadOnlyDictionary<string, string> settings, string key, float fallback, Log log)
    {
        if (!settings.TryGetValue(key, out var text)) return fallback;
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v >= 0f && float.IsFinite(v)) return v;
        log.Warning($"The build setting {key} is not a number of seconds (\"{text}\"); the ads keep {fallback} s.");
        return fallback;
    }
}
