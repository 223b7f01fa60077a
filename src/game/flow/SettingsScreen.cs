using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Platform;
using Umbrel.Engine.Ui;
using Umbrel.Game.Player;

namespace Umbrel.Game.Flow;

/// <summary>
/// The settings screen: mouse sensitivity, invert-Y, master, music and effects volume, reduce flashing,
/// captions and their size, fullscreen, window size and the house ads. Every change is stored and takes effect at once. Shared by the menu and the pause overlay.
/// </summary>
public static class SettingsScreen
{
    public const float SensitivityStep = 0.1f;
    public const float VolumeStep = 0.1f;

    private static readonly string[] Percent = BuildPercentTexts();

    private static string[] BuildPercentTexts()
    {
        var t = new string[101];
        for (int i = 0; i <= 100; i++) t[i] = i + " %";
        return t;
    }

    // Twelve rows and Back fit a 570-high panel on the 720-high reference screen.
    private const float RowPitch = 37, RowHeight = 33;

    /// <summary>Draws the screen in the reference rectangle <paramref name="area"/>; true when Back was chosen.</summary>
    public static bool Draw(World world, Rect area)
    {
        var gui = world.Gui;
        var screen = world.Screen;
        var settings = world.Settings;
        var r = MenuLayout.Place(screen, area);
        float s = MenuLayout.Scale(screen);
        gui.FillRect(r, new Color(0.02f, 0.02f, 0.03f, 0.92f));
        int oldFont = gui.FontSize;
        gui.FontSize = MenuLayout.Font(screen, 22);
        var title = new Color(0.75f, 0.12f, 0.1f, 1f);
        gui.Label(new Rect(r.X, r.Y + 14 * s, r.Width, 40 * s), "SETTINGS", TextAlign.Center, title, MenuLayout.Font(screen, 30));

        float rowY = area.Y + 64;
        float sens = LookSettings.Sensitivity(settings);
        int step = Stepper(world, area, ref rowY, "Mouse sensitivity", SensitivityText(sens));
        if (step != 0) LookSettings.Save(world, MathF.Round((sens + step * SensitivityStep) * 10f) / 10f, LookSettings.InvertY(settings));

        bool invert = LookSettings.InvertY(settings);
        if (Toggle(world, area, ref rowY, "Invert Y", invert)) LookSettings.Save(world, sens, !invert);

        Volume(world, area, ref rowY, "Master volume", PlayerSettings.MasterVolumeKey);
        Volume(world, area, ref rowY, "Music volume", PlayerSettings.MusicVolumeKey);
        Volume(world, area, ref rowY, "Effects volume", PlayerSettings.EffectsVolumeKey);

        bool calm = PlayerSettings.ReduceFlashing(settings);
        if (Toggle(world, area, ref rowY, "Reduce flashing", calm)) PlayerSettings.SetReduceFlashing(world, !calm);

        bool captions = PlayerSettings.Captions(settings);
        if (Toggle(world, area, ref rowY, "Captions", captions)) PlayerSettings.SetCaptions(world, !captions);
        int captionSize = PlayerSettings.CaptionSize(settings);
        int captionStep = Stepper(world, area, ref rowY, "Caption size", PlayerSettings.CaptionSizeNames[captionSize]);
        if (captionStep != 0) PlayerSettings.SetCaptionSize(world, captionSize + captionStep);

        bool full = world.Screen.Fullscreen;
        if (Toggle(world, area, ref rowY, "Fullscreen", full)) PlayerSettings.SetFullscreen(world, !full);

        var sizes = PlayerSettings.WindowSizes;
        int current = NearestSize(screen, settings);
        int sizeStep = Stepper(world, area, ref rowY, "Window size", SizeTexts[current]);
        if (sizeStep != 0)
        {
            int next = Math.Clamp(current + sizeStep, 0, sizes.Length - 1);
            PlayerSettings.SetWindowSize(world, sizes[next].Width, sizes[next].Height);
        }

        bool ads = PlayerSettings.ShowAds(settings);
        if (Toggle(world, area, ref rowY, "Show ads", ads)) PlayerSettings.SetShowAds(world, !ads);

        bool back = gui.Button(MenuLayout.Place(screen, new Rect(area.X + area.Width / 2 - 110, rowY + 10, 220, 44)), "Back");
        gui.FontSize = oldFont;
        return back;
    }

    private static readonly string[] SizeTexts = BuildSizeTexts();

    private static string[] BuildSizeTexts()
    {
        var sizes = PlayerSettings.WindowSizes;
        var t = new string[sizes.Length];
        for (int i = 0; i < sizes.Length; i++) t[i] = sizes[i].Width + " x " + sizes[i].Height;
        return t;
    }

    private static readonly string[] SensitivityTexts = BuildSensitivityTexts();

    private static string[] BuildSensitivityTexts()
    {
        var t = new string[51];
        for (int i = 0; i <= 50; i++) t[i] = (i / 10f).ToString("0.0");
        return t;
    }

    private static string SensitivityText(float sens) => SensitivityTexts[Math.Clamp((int)MathF.Round(sens * 10f), 0, 50)];

    /// <summary>The offered size nearest to the stored one (or to the window as it is).</summary>
    private static int NearestSize(Screen screen, SettingsStore settings)
    {
        var (w, h) = PlayerSettings.WindowSize(settings) ?? (screen.Width, screen.Height);
        var sizes = PlayerSettings.WindowSizes;
        int best = 0;
        long bestD = long.MaxValue;
        for (int i = 0; i < sizes.Length; i++)
        {
            long d = Math.Abs((long)sizes[i].Width - w) + Math.Abs((long)sizes[i].Height - h);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    private static void Volume(World world, Rect area, ref float rowY, string label, string key)
    {
        float v = PlayerSettings.Volume(world.Settings, key);
        int step = Stepper(world, area, ref rowY, label, Percent[Math.Clamp((int)MathF.Round(v * 100f), 0, 100)]);
        if (step != 0) PlayerSettings.SetVolume(world, key, v + step * VolumeStep);
    }

    /// <summary>A row "label  [-] value [+]"; returns -1, 0 or +1.</summary>
    private static int Stepper(World world, Rect area, ref float rowY, string label, string value)
    {
        var gui = world.Gui;
        var screen = world.Screen;
        RowLabel(world, area, rowY, label);
        float x = area.X + area.Width * 0.55f;
        int result = 0;
        if (gui.Button(MenuLayout.Place(screen, new Rect(x, rowY, 44, RowHeight)), "-")) result = -1;
        gui.Label(MenuLayout.Place(screen, new Rect(x + 50, rowY + 6, 130, 30)), value, TextAlign.Center);
        if (gui.Button(MenuLayout.Place(screen, new Rect(x + 186, rowY, 44, RowHeight)), "+")) result = 1;
        rowY += RowPitch;
        return result;
    }

    private static bool Toggle(World world, Rect area, ref float rowY, string label, bool on)
    {
        RowLabel(world, area, rowY, label);
        float x = area.X + area.Width * 0.55f;
        bool clicked = world.Gui.Button(MenuLayout.Place(world.Screen, new Rect(x, rowY, 230, RowHeight)), on ? "On" : "Off");
        rowY += RowPitch;
        return clicked;
    }

    private static void RowLabel(World world, Rect area, float rowY, string label)
        => world.Gui.Label(MenuLayout.Place(world.Screen, new Rect(area.X + 36, rowY + 6, area.Width * 0.5f - 36, 30)), label);
}
