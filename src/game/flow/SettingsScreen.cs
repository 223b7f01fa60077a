/*
 * Draws the settings screen afresh on every call to Draw, which returns whether to close it. Draw
 * lays down the panel, lets Sections settle which section is open, has that section's method add
 * its rows, and puts Back last. The rows share rowY, a height in reference units passed by ref
 * that moves down as rows are added. A setting row reads the current value, shows it and saves a
 * new one only when its control reports a change. What must outlast a frame sits in the world's
 * SettingsScreenState; the static text tables turn values into labels by index.
 */
using Umbrel.Engine.Controls;
using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Platform;
using Umbrel.Engine.Ui;
using Umbrel.Game.Player;

namespace Umbrel.Game.Flow;

/// <summary>
/// The settings screen, in sections: Look (mouse sensitivity, invert-Y, field of view, head bob, reduce
/// flashing), Display (brightness with its calibration picture, fullscreen, window size, the house ads),
/// Sound (master, music, effects, ambience and voice volume, captions and their size), Keyboard and Gamepad (rebinding). Every
/// change is stored and takes effect at once. The section buttons sit at the top; the pad's bumpers
/// also step through them. Shared by the menu and the pause overlay.
/// </summary>
public static class SettingsScreen
{
    /// <summary>
    /// Look rounds a stepped sensitivity to one decimal and SensitivityTexts holds one entry per
    /// tenth, so a finer step would be lost in the rounding.
    /// </summary>
    public const float SensitivityStep = 0.1f;
    public const float VolumeStep = 0.1f;
    /// <summary>The area the menu and the pause overlay give the screen on the 1280 × 720 reference screen.</summary>
    public static readonly Rect StandardArea = new(290, 16, 700, 688);

    /// <summary>
    /// In the order of SettingsSection: a tab's index is cast straight to that enum, so reordering
    /// only one of them would open the wrong section.
    /// </summary>
    private static readonly string[] SectionNames = { "Look", "Display", "Sound", "Keyboard", "Gamepad" };
    /// <summary>
    /// Has to match both SectionNames and the enum, as it sets the tab width, the loop and the
    /// bumpers' wrap-around.
    /// </summary>
    private const int SectionCount = 5;

    /// <summary>True while a rebinding waits for a key or button: Escape and the pad's B then belong to it.</summary>
    public static bool Capturing(World world) => RebindRows.Capturing(world);

    /// <summary>Draws the screen in the reference rectangle <paramref name="area"/>; true when Back was chosen.</summary>
    public static bool Draw(World world, Rect area)
    {
        var gui = world.Gui;
        var screen = world.Screen;
        var state = SettingsScreenState.Of(world);
        var r = MenuLayout.Place(screen, area);
        float s = MenuLayout.Scale(screen);
        gui.FillRect(r, new Color(0.02f, 0.02f, 0.03f, 0.92f));
        // The font size is set on the world's shared Gui, so the old one is kept and put back
        // after the last button.
        int oldFont = gui.FontSize;
        gui.FontSize = MenuLayout.Font(screen, 21);
        var title = new Color(0.75f, 0.12f, 0.1f, 1f);
        gui.Label(new Rect(r.X, r.Y + 8 * s, r.Width, 40 * s), "SETTINGS", TextAlign.Center, title, MenuLayout.Font(screen, 30));

        // Runs before the switch so that a newly chosen tab brings up its own rows in the same
        // frame.
        Sections(world, area, state);
        // The tabs and their underline end at area.Y + 97 (56 + 36 + 2 + 3), which leaves a gap of
        // 15 above the first row.
        float rowY = area.Y + 112;
        switch (state.Section)
        {
            case SettingsSection.Look: Look(world, area, ref rowY); break;
            case SettingsSection.Display: Display(world, area, ref rowY); break;
            case SettingsSection.Sound: Sound(world, area, ref rowY); break;
            case SettingsSection.Keyboard: RebindRows.Draw(world, area, ref rowY, pad: false); break;
            case SettingsSection.Gamepad: RebindRows.Draw(world, area, ref rowY, pad: true); break;
        }

        bool back = gui.Button(MenuLayout.Place(screen, new Rect(area.X + area.Width / 2 - 110, area.Y + area.Height - 56, 220, 42)), "Back");
        gui.FontSize = oldFont;
        // The state outlives the screen, so a rebinding still waiting is dropped here; otherwise
        // it would still be waiting when the screen is next opened.
        if (back) state.Capturing = null;
        return back && !Capturing(world);
    }

    private static void Sections(World world, Rect area, SettingsScreenState state)
    {
        var gui = world.Gui;
        var screen = world.Screen;
        var input = world.Input;
        int chosen = -1;
        if (state.Capturing == null)
        {
            // Both bumpers pressed in one frame cancel out to 0.
            int step = (input.GetGamepadButtonDown(GamepadButtons.RightBumper) ? 1 : 0) - (input.GetGamepadButtonDown(GamepadButtons.LeftBumper) ? 1 : 0);
            // Adding SectionCount keeps the remainder from going negative: left from Look gives (0
            // - 1 + 5) % 5 = 4, Gamepad, and right from Gamepad gives 10 % 5 = 0, Look.
            if (step != 0) chosen = ((int)state.Section + step + SectionCount) % SectionCount;
        }
        float w = (area.Width - 72) / SectionCount;
        for (int i = 0; i < SectionCount; i++)
        {
            var tab = new Rect(area.X + 36 + i * w, area.Y + 56, w - 6, 36);
            // The button is called before the capture test, so the tabs stay drawn while a
            // rebinding waits and only their presses are ignored.
            if (gui.Button(MenuLayout.Place(screen, tab), SectionNames[i]) && state.Capturing == null) chosen = i;
            // The focus stays on the tab chosen (by mouse, keys or bumpers) as its rows come up below.
            if (chosen == i)
            {
                Open(state, (SettingsSection)i);
                gui.FocusLastButton();
            }
            if ((int)state.Section == i)
                gui.FillRect(MenuLayout.Place(screen, new Rect(tab.X, tab.Y + tab.Height + 2, tab.Width, 3)), new Color(0.75f, 0.12f, 0.1f, 1f));
        }
    }

    /// <summary>
    /// Both rebinding lists show the same Message, so it is cleared lest a keyboard outcome appear
    /// under the gamepad list.
    /// </summary>
    private static void Open(SettingsScreenState state, SettingsSection section)
    {
        state.Section = section;
        state.Message = "";
    }

    private static void Look(World world, Rect area, ref float rowY)
    {
        var settings = world.Settings;
        float sens = LookSettings.Sensitivity(settings);
        int step = SettingsRows.Stepper(world, area, ref rowY, "Mouse sensitivity", SensitivityText(sens));
        // Save takes both look values, so the unchanged one is passed along. Rounding to tenths
        // keeps float error from building up over repeated steps.
        if (step != 0) LookSettings.Save(world, MathF.Round((sens + step * SensitivityStep) * 10f) / 10f, LookSettings.InvertY(settings));

        bool invert = LookSettings.InvertY(settings);
        if (SettingsRows.Toggle(world, area, ref rowY, "Invert Y", invert)) LookSettings.Save(world, sens, !invert);

        float fov = LookSettings.FieldOfView(settings) ?? DefaultFieldOfView(world);
        // Entry 0 stands for MinFieldOfView, so fov has to lie within the minimum and maximum;
        // DefaultFieldOfView clamps the camera's value for this reason.
        int fovStep = SettingsRows.Stepper(world, area, ref rowY, "Field of view", FovTexts[(int)MathF.Round(fov) - (int)LookSettings.MinFieldOfView]);
        // Snaps to the step grid before moving: if the step were 5, a camera at 63 would count as
        // 65, and + would give 70.
        if (fovStep != 0) LookSettings.SetFieldOfView(world, MathF.Round(fov / LookSettings.FieldOfViewStep) * LookSettings.FieldOfViewStep + fovStep * LookSettings.FieldOfViewStep);

        bool bob = PlayerSettings.HeadBob(settings);
        if (SettingsRows.Toggle(world, area, ref rowY, "Head bob", bob)) PlayerSettings.SetHeadBob(world, !bob);

        bool calm = PlayerSettings.ReduceFlashing(settings);
        if (SettingsRows.Toggle(world, area, ref rowY, "Reduce flashing", calm)) PlayerSettings.SetReduceFlashing(world, !calm);
    }

    private static void Display(World world, Rect area, ref float rowY)
    {
        var settings = world.Settings;
        var screen = world.Screen;
        float b = PlayerSettings.Brightness(settings);
        // Brightness from -1 to 1 maps to entries 0 to 20: 0.3 gives 3 + 10 = 13, which reads
        // "+3".
        int step = SettingsRows.Stepper(world, area, ref rowY, "Brightness", BrightnessTexts[(int)MathF.Round(b * 10f) + 10]);
        if (step != 0) PlayerSettings.SetBrightness(world, b + step * PlayerSettings.BrightnessStep);
        BrightnessCalibration.Draw(world, area, ref rowY);

        // Read from the screen itself and not from the stored settings, so a switch made elsewhere
        // shows here too.
        bool full = screen.Fullscreen;
        if (SettingsRows.Toggle(world, area, ref rowY, "Fullscreen", full)) PlayerSettings.SetFullscreen(world, !full);

        var sizes = PlayerSettings.WindowSizes;
        int current = NearestSize(screen, settings);
        int sizeStep = SettingsRows.Stepper(world, area, ref rowY, "Window size", SizeTexts[current]);
        if (sizeStep != 0)
        {
            // Stops at the ends of the list instead of wrapping. A press there still sets the end
            // size, which resizes a window that was only near it.
            int next = Math.Clamp(current + sizeStep, 0, sizes.Length - 1);
            PlayerSettings.SetWindowSize(world, sizes[next].Width, sizes[next].Height);
        }

        bool ads = PlayerSettings.ShowAds(settings);
        if (SettingsRows.Toggle(world, area, ref rowY, "Show ads", ads)) PlayerSettings.SetShowAds(world, !ads);

        bool walk = PlayerSettings.ShowWalkButton(settings);
        if (SettingsRows.Toggle(world, area, ref rowY, "Show walk button", walk)) PlayerSettings.SetShowWalkButton(world, !walk);
    }

    private static void Sound(World world, Rect area, ref float rowY)
    {
        Volume(world, area, ref rowY, "Master volume", PlayerSettings.MasterVolumeKey);
        Volume(world, area, ref rowY, "Music volume", PlayerSettings.MusicVolumeKey);
        Volume(world, area, ref rowY, "Effects volume", PlayerSettings.EffectsVolumeKey);
        Volume(world, area, ref rowY, "Ambience volume", PlayerSettings.AmbienceVolumeKey);
        Volume(world, area, ref rowY, "Voice volume", PlayerSettings.VoiceVolumeKey);

        var settings = world.Settings;
        bool captions = PlayerSettings.Captions(settings);
        if (SettingsRows.Toggle(world, area, ref rowY, "Captions", captions)) PlayerSettings.SetCaptions(world, !captions);
        int captionSize = PlayerSettings.CaptionSize(settings);
        int captionStep = SettingsRows.Stepper(world, area, ref rowY, "Caption size", PlayerSettings.CaptionSizeNames[captionSize]);
        // The stepped index goes on unclamped, so from the first size it can be -1 and from the
        // last one past the end.
        if (captionStep != 0) PlayerSettings.SetCaptionSize(world, captionSize + captionStep);
    }

    /// <summary>The field of view the running view has (a level's own until the player picks one), 65 without a camera.</summary>
    private static float DefaultFieldOfView(World world)
        => Math.Clamp(MathF.Round(world.MainCamera?.FieldOfView ?? 65f), LookSettings.MinFieldOfView, LookSettings.MaxFieldOfView);

    /// <summary>
    /// These tables are built once, so drawing the rows each frame makes no new strings.
    /// </summary>
    private static readonly string[] FovTexts = SettingsRows.Texts((int)LookSettings.MinFieldOfView, (int)LookSettings.MaxFieldOfView, i => i + "°");
    private static readonly string[] BrightnessTexts = SettingsRows.Texts(-10, 10, i => i > 0 ? "+" + i : i.ToString());
    /// <summary>
    /// Shares its indexes with PlayerSettings.WindowSizes, so NearestSize's result serves for both.
    /// </summary>
    private static readonly string[] SizeTexts = BuildSizeTexts();

    private static string[] BuildSizeTexts()
    {
        var sizes = PlayerSettings.WindowSizes;
        var t = new string[sizes.Length];
        for (int i = 0; i < sizes.Length; i++) t[i] = sizes[i].Width + " x " + sizes[i].Height;
        return t;
    }

    private static readonly string[] SensitivityTexts = SettingsRows.Texts(0, 50, i => (i / 10f).ToString("0.0"));

    /// <summary>
    /// Only the text is limited to "0.0" to "5.0": a sensitivity of 7 gives 70, clamped to entry
    /// 50, and reads "5.0".
    /// </summary>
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
            // Distance is the width gap plus the height gap: for a 1366 x 768 window, 1280 x 720
            // would score 86 + 48 = 134 and 1920 x 1080 would score 554 + 312 = 866.
            long d = Math.Abs((long)sizes[i].Width - w) + Math.Abs((long)sizes[i].Height - h);
            // The strict comparison keeps the earlier size on a tie.
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    private static void Volume(World world, Rect area, ref float rowY, string label, string key)
    {
        float v = PlayerSettings.Volume(world.Settings, key);
        // Rounds before the cast, which would otherwise cut a product just under 70 down to 69.
        // The clamp guards the text index only; the value saved below can be 1.0 + 0.1 = 1.1.
        int step = SettingsRows.Stepper(world, area, ref rowY, label, SettingsRows.Percent[Math.Clamp((int)MathF.Round(v * 100f), 0, 100)]);
        if (step != 0) PlayerSettings.SetVolume(world, key, v + step * VolumeStep);
    }
}
