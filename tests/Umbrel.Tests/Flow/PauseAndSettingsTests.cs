/*
 * Drives a headless host through the pause overlay and the settings screen and checks what each
 * leaves behind. The tests send keys, pad buttons or clicks, step frames, then read the world's
 * clock, audio, cursor, drawn GUI commands and stored settings. The overlay tests get their world
 * from Level, which registers the overlay as a frame service, while the settings tests put a
 * SettingsPanel straight into a scene. Buttons are addressed by their place in drawing order, with
 * the section tabs first, so a change of layout shifts the numbers used here.
 */
using Umbrel.Engine.Audio;
using Umbrel.Engine.Controls;
using Umbrel.Engine.Core;
using Umbrel.Engine.Hosting;
using Umbrel.Engine.Platform;
using Umbrel.Engine.Scenes;
using Umbrel.Engine.Ui;
using Umbrel.Game.Ads;
using Umbrel.Game.Flow;
using Umbrel.Game.Player;
using Umbrel.Tests.Support;
using Xunit;

namespace Umbrel.Tests.Flow;

public sealed class PauseAndSettingsTests
{
    /// <summary>
    /// Starts a world in the state a pause has to change and a resume has to bring back: a sound
    /// playing, the cursor locked and hidden. The overlay goes into the services before the host
    /// starts. The caller owns the host and must dispose it; the extra callback adds objects while
    /// the scene is being built.
    /// </summary>
    private static (HeadlessHost Host, PauseOverlay Pause) Level(Action<Scene>? extra = null)
    {
        var pause = new PauseOverlay();
        var services = new Services();
        services.AddFrameService(pause);
        var host = TestHost.Start(s =>
        {
            // 220,500 silent samples: the tests read only the play position, and the clip must not
            // run out within the frames they step.
            s.Create("music").AddComponent<AudioSource>().Clip = new AudioClip("drone", new float[22050 * 10]);
            extra?.Invoke(s);
        }, TestHost.GameScenes, new WorldOptions { Services = services });
        // Set by hand after the start, so that a freed cursor differs from the starting state and
        // the resume checks have a definite state to find again.
        host.World.Services.Cursor.LockState = CursorLockMode.Locked;
        host.World.Services.Cursor.Visible = false;
        host.World.FindIncludingInactive("music")!.GetComponent<AudioSource>()!.Play();
        host.Step();
        return (host, pause);
    }

    [Fact]
    public void Escape_pauses_time_sound_and_frees_the_cursor_and_escape_again_resumes()
    {
        var (host, pause) = Level();
        // Disposing a tuple's members is left to its receiver, so the host is put under a using of
        // its own.
        using var _ = host;
        var w = host.World;
        host.Press.Tap(Key.Escape);
        Assert.True(pause.IsOpen);
        Assert.Equal((0f, true, CursorLockMode.None, true), (w.Time.TimeScale, w.Audio.Paused, w.Services.Cursor.LockState, w.Services.Cursor.Visible));
        // Both positions are taken once the pause is in force. They are compared for exact
        // equality 30 frames later, so even one frame of progress fails the test.
        float t = w.Time.GameTime, played = w.Audio.Voices[0].Position;
        host.Step(30);
        Assert.Equal(t, w.Time.GameTime);
        Assert.Equal(played, w.Audio.Voices[0].Position);
        host.Press.Tap(Key.Escape);
        Assert.False(pause.IsOpen);
        Assert.Equal((1f, false, CursorLockMode.Locked, false), (w.Time.TimeScale, w.Audio.Paused, w.Services.Cursor.LockState, w.Services.Cursor.Visible));
        host.Step(3);
        // t was read during the pause, so a larger value can only come from frames after the
        // resume.
        Assert.True(w.Time.GameTime > t);
    }

    [Fact]
    public void Losing_the_window_focus_pauses_and_frees_the_pointer_and_getting_it_back_does_not_resume()
    {
        var (host, pause) = Level();
        using var _ = host;
        var w = host.World;
        // The flag is set by hand in place of a real window event, and the overlay reacts to it
        // within the next step.
        w.Screen.Focused = false;
        host.Step();
        Assert.True(pause.IsOpen);
        Assert.Equal((0f, true, CursorLockMode.None, true), (w.Time.TimeScale, w.Audio.Paused, w.Services.Cursor.LockState, w.Services.Cursor.Visible));
        // Thirty frames with the focus back must change nothing; here it takes Escape to resume.
        w.Screen.Focused = true;
        host.Step(30);
        Assert.True(pause.IsOpen);
        Assert.Equal(0f, w.Time.TimeScale);
        host.Press.Tap(Key.Escape);
        Assert.False(pause.IsOpen);
        Assert.Equal(CursorLockMode.Locked, w.Services.Cursor.LockState);
        // Resumed while still focused: nothing pauses again until the next loss.
        host.Step(10);
        Assert.False(pause.IsOpen);
    }

    [Fact]
    public void A_scene_that_handles_escape_itself_gets_no_overlay()
    {
        // The level_manager component is the one difference from the plain Escape test, so the
        // overlay staying shut is down to its presence in the scene.
        var (host, pause) = Level(s => s.Create("levels").AddComponent<level_manager>());
        using var _ = host;
        host.Press.Tap(Key.Escape);
        Assert.False(pause.IsOpen);
        Assert.Equal(1f, host.World.Time.TimeScale);
    }

    // Buttons in drawing order: Resume, Settings, Back to menu, Quit.
    [Theory]
    [InlineData(0, "resume")]
    [InlineData(1, "settings")]
    [InlineData(2, "menu")]
    [InlineData(3, "quit")]
    public void Overlay_buttons_answer_the_keyboard(int downs, string outcome)
    {
        var (host, pause) = Level();
        using var _ = host;
        // A marker added after the host has started. A newly built scene does not contain it,
        // which is how the menu case tells a rebuilt scene from the old one.
        host.World.CurrentScene.Create("later").SetActive(true);
        host.Press.Tap(Key.Escape);
        for (int i = 0; i < downs; i++) host.Press.Tap(Key.Down); // the focus starts on Resume
        // Enter is held for exactly one step and released without another, so the checks below see
        // the state straight after the frame of the press.
        host.Input.Hold(Key.Enter);
        host.Step();
        host.Input.Release(Key.Enter);
        var w = host.World;
        switch (outcome)
        {
            case "resume":
                Assert.False(pause.IsOpen);
                Assert.Equal(1f, w.Time.TimeScale);
                break;
            case "settings":
                Assert.True(pause.IsOpen && pause.SettingsOpen);
                host.Step();
                Assert.Equal(0, w.Gui.FocusedButton); // the focus starts at the top of the new panel
                // The drawn list is read one step after the index, so it comes from a frame that
                // began with the focus already at 0.
                host.Step();
                Assert.True(w.Gui.Commands.First(c => c.Kind == GuiCommandKind.Button).Focused);
                // The long way down leaves the focus far beyond the overlay's four buttons, so an
                // index carried over from the settings would not read 0 afterwards.
                for (int i = 0; i < 13; i++) host.Press.Tap(Key.Down); // down to Back
                host.Press.Tap(Key.Escape); // Escape leaves the settings first, then the overlay
                Assert.True(pause.IsOpen && !pause.SettingsOpen);
                Assert.Equal(0, w.Gui.FocusedButton); // on Resume, not clamped onto Quit
                break;
            case "menu":
                Assert.Equal("Menu", w.Scenes.ActiveSceneName);
                Assert.Null(w.Find("later")); // a fresh scene was built
                Assert.False(pause.IsOpen);
                // Time scale and audio pause belong to the world and outlive the scene, so leaving
                // through the menu has to reset them or the menu would come up frozen and silent.
                Assert.Equal((1f, false), (w.Time.TimeScale, w.Audio.Paused));
                break;
            case "quit":
                // Quitting shows only as a request flag on the world, which lets the test process
                // carry on.
                Assert.True(w.QuitRequested);
                break;
        }
    }

    [Fact]
    public void Every_row_of_the_settings_screen_fits_inside_its_panel()
    {
        SettingsPanel panel = null!;
        using var host = TestHost.Start(s => panel = s.Create("settings").AddComponent<SettingsPanel>(), TestHost.GameScenes);
        host.Step();
        // Index 2 is the third tab. The step after it redraws the screen with that section's rows
        // before the commands are read.
        FocusAndPress(host, 2); // the Sound section, where the caption rows are
        host.Step();
        var gui = host.World.Gui.Commands;
        // Single also fails when the Back button is missing or drawn twice.
        var back = gui.Single(c => c.Kind == GuiCommandKind.Button && c.Text == "Back");
        // Proves that the Sound rows are on screen; without it the fit could be measured on
        // another section and still pass.
        Assert.Contains(gui, c => c.Kind == GuiCommandKind.Label && c.Text == "Captions");
        // The first rectangle drawn is taken as the panel's background, so nothing else may draw a
        // rectangle ahead of it.
        var plate = gui.First(c => c.Kind == GuiCommandKind.Rect).Rect;
        // Only the vertical extent is checked, with half a unit of slack at the bottom edge and
        // none at the top.
        foreach (var c in gui)
            Assert.True(c.Rect.Y >= plate.Y && c.Rect.YMax <= plate.YMax + 0.5f, $"\"{c.Text}\" at {c.Rect} runs out of the panel {plate}");
        // Back is held to the exact edge, without the slack allowed above.
        Assert.True(back.Rect.YMax <= plate.YMax);
    }

    // The five section buttons come first (Look, Display, Sound, Keyboard, Gamepad); the index is the
    // button's place after them. Look: sensitivity -/+, invert-Y, field of view -/+, head bob, reduce
    // flashing. Display: brightness -/+, fullscreen, window size -/+, show ads, show walk button. Sound: master, music,
    // effects, ambience and voice -/+, captions, caption size -/+.
    [Theory]
    [InlineData(0, 1, "umbrel.look.sensitivity", 1.1f)]
    [InlineData(0, 0, "umbrel.look.sensitivity", 0.9f)]
    [InlineData(0, 2, "umbrel.look.invertY", 1f)]
    [InlineData(0, 4, "umbrel.look.fieldOfView", 70f)]
    [InlineData(0, 3, "umbrel.look.fieldOfView", 60f)]
    [InlineData(0, 5, "umbrel.access.headBob", 0f)]
    [InlineData(0, 6, "umbrel.access.reduceFlashing", 1f)]
    [InlineData(1, 1, "umbrel.video.brightness", 0.1f)]
    [InlineData(1, 0, "umbrel.video.brightness", -0.1f)]
    [InlineData(1, 2, "umbrel.video.fullscreen", 1f)]
    [InlineData(1, 4, "umbrel.video.width", 1366f)]
    [InlineData(1, 3, "umbrel.video.width", 1024f)]
    [InlineData(1, 5, "umbrel.ads.show", 0f)]
    [InlineData(1, 6, "umbrel.ui.showWalkButton", 0f)]
    [InlineData(2, 0, "umbrel.audio.master", 0.9f)]
    [InlineData(2, 2, "umbrel.audio.music", 0.9f)]
    [InlineData(2, 4, "umbrel.audio.effects", 0.9f)]
    [InlineData(2, 6, "umbrel.audio.ambience", 0.9f)]
    [InlineData(2, 8, "umbrel.audio.voice", 0.9f)]
    [InlineData(2, 10, "umbrel.access.captions", 1f)]
    [InlineData(2, 11, "umbrel.access.captionSize", 0f)]
    [InlineData(2, 12, "umbrel.access.captionSize", 2f)]
    public void Settings_screen_stores_each_choice_under_its_key_and_applies_it(int section, int button, string key, float expected)
    {
        SettingsPanel panel = null!;
        using var host = TestHost.Start(s => panel = s.Create("settings").AddComponent<SettingsPanel>(), TestHost.GameScenes);
        host.Step();
        // The section is chosen first because the row buttons after the tabs depend on it.
        // FocusAndPress only moves down, which works here as the focus stays on the chosen tab.
        // For the row (1, 4, width) the presses land on index 1, then on 5 + 4 = 9, the "+" of the
        // window size.
        FocusAndPress(host, section);
        FocusAndPress(host, SectionButtons + button);
        var w = host.World;
        // Switches and picked sizes are stored as integers, sliders as floats. A key missing from
        // the first arm is read as a float, so a new integer setting has to be added there.
        float stored = key switch
        {
            "umbrel.look.invertY" or "umbrel.access.reduceFlashing" or "umbrel.access.headBob" or "umbrel.video.fullscreen"
                or "umbrel.video.width" or "umbrel.ads.show" or "umbrel.ui.showWalkButton" or "umbrel.access.captions"
                or "umbrel.access.captionSize" => w.Settings.GetInt(key),
            _ => w.Settings.GetFloat(key),
        };
        // Three decimals absorb the rounding of float steps such as 1 + 0.1.
        Assert.Equal(expected, stored, 3);
        // Reads the setting back from the place where it acts, or through the typed getter the
        // game offers. The last arm is the window width, so a new key without an arm of its own
        // would be compared with that.
        float applied = key switch
        {
            "umbrel.look.sensitivity" => w.Input.LookSensitivity,
            "umbrel.look.invertY" => w.Input.InvertY ? 1 : 0,
            "umbrel.look.fieldOfView" => LookSettings.FieldOfView(w.Settings)!.Value,
            "umbrel.access.headBob" => PlayerSettings.HeadBob(w.Settings) ? 1 : 0,
            "umbrel.video.brightness" => w.RenderSettings.Brightness,
            "umbrel.audio.master" => w.Audio.MasterVolume,
            "umbrel.audio.music" => w.Audio.MusicVolume,
            "umbrel.audio.effects" => w.Audio.EffectsVolume,
            "umbrel.audio.ambience" => w.Audio.AmbienceVolume,
            "umbrel.audio.voice" => w.Audio.VoiceVolume,
            "umbrel.access.reduceFlashing" => PlayerSettings.ReduceFlashing(w.Settings) ? 1 : 0,
            "umbrel.access.captions" => PlayerSettings.Captions(w.Settings) ? 1 : 0,
            "umbrel.access.captionSize" => PlayerSettings.CaptionSize(w.Settings),
            "umbrel.video.fullscreen" => w.Screen.Fullscreen ? 1 : 0,
            "umbrel.ads.show" => new AdScreen(w.Settings).ShowAds ? 1 : 0,
            "umbrel.ui.showWalkButton" => PlayerSettings.ShowWalkButton(w.Settings) ? 1 : 0,
            _ => w.Screen.RequestedSize!.Value.Width,
        };
        Assert.Equal(expected, applied, 3);
        // Changing a setting must leave the screen open; Escape then switches the panel's object
        // off, which is why the reference can still be read.
        Assert.True(panel.GameObject.ActiveSelf);
        host.Press.Tap(Key.Escape);
        Assert.False(panel.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_gamepad_alone_steps_through_the_sections_changes_a_setting_and_leaves()
    {
        SettingsPanel panel = null!;
        using var host = TestHost.Start(s => panel = s.Create("settings").AddComponent<SettingsPanel>(), TestHost.GameScenes);
        host.Step();
        // Two presses go from Look over Display to Sound, and the left bumper then goes one back.
        host.Press.TapPad(GamepadButtons.RightBumper);
        host.Press.TapPad(GamepadButtons.RightBumper);
        Assert.Equal(SettingsSection.Sound, SettingsScreenState.Of(host.World).Section);
        host.Press.TapPad(GamepadButtons.LeftBumper);
        Assert.Equal(SettingsSection.Display, SettingsScreenState.Of(host.World).Section);
        // Brightness "+" is the second button after the five section buttons.
        for (int guard = 0; guard < 30 && host.World.Gui.FocusedButton != SectionButtons + 1; guard++) host.Press.TapPad(GamepadButtons.DpadDown);
        host.Press.TapPad(GamepadButtons.Face0);
        Assert.Equal(0.1f, host.World.RenderSettings.Brightness, 3);
        // With the focus on a slider's button, left and right change the value as well: Face0
        // gives 0.1, DpadRight 0.2, and two Left keys bring it back to 0. Pad and keyboard act on
        // the same row.
        host.Press.TapPad(GamepadButtons.DpadRight);
        Assert.Equal(0.2f, host.World.RenderSettings.Brightness, 3);
        host.Press.Tap(Key.Left);
        host.Press.Tap(Key.Left);
        Assert.Equal(0f, host.World.RenderSettings.Brightness, 3);
        host.Press.TapPad(GamepadButtons.Face1);
        Assert.False(panel.GameObject.ActiveSelf);
    }

    // Each way of choosing a section leaves the focus frame on its tab while the section's rows come up.
    [Theory]
    [InlineData("mouse", "Sound", 2)]
    [InlineData("mouse", "Gamepad", 4)]
    [InlineData("enter", "Keyboard", 3)]
    [InlineData("bumper", "Display", 1)]
    public void The_section_chosen_keeps_the_focus(string how, string tab, int index)
    {
        using var host = TestHost.Start(s => s.Create("settings").AddComponent<SettingsPanel>(), TestHost.GameScenes);
        host.Step();
        // The click needs the tab's rectangle from the last drawn frame, hence the step before it.
        // The bumper branch ignores the index and moves one section on from Look, so it fits only
        // index 1.
        if (how == "mouse") host.Press.Click(host.World.Gui.Commands.Single(c => c.Kind == GuiCommandKind.Button && c.Text == tab).Rect.Center);
        else if (how == "enter") FocusAndPress(host, index);
        else host.Press.TapPad(GamepadButtons.RightBumper);
        host.Step();
        // The cast relies on the SettingsSection values following the order of the tabs.
        Assert.Equal((SettingsSection)index, SettingsScreenState.Of(host.World).Section);
        // Single also demands that exactly one button is drawn with the focus.
        var focused = host.World.Gui.Commands.Single(c => c.Kind == GuiCommandKind.Button && c.Focused);
        Assert.Equal(tab, focused.Text);
        // The keyboard goes on from there: down to the next tab.
        host.Press.Tap(Key.Down);
        // For Gamepad, index 4, this gives 5, the first button after the tabs.
        Assert.Equal(index + 1, host.World.Gui.FocusedButton);
    }

    /// <summary>
    /// The tabs take indices 0 to 4, so button n of the open section sits at 5 + n. Adding a
    /// section changes this number and with it every index built on it.
    /// </summary>
    private const int SectionButtons = 5;

    /// <summary>Moves the keyboard focus down to the button at <paramref name="index"/> and presses Enter.</summary>
    private static void FocusAndPress(HeadlessHost host, int index)
    {
        // Does nothing when the focus is already there. After 40 presses it gives up, and the
        // assertion reports where the focus stopped.
        for (int guard = 0; host.World.Gui.FocusedButton != index && guard < 40; guard++) host.Press.Tap(Key.Down);
        Assert.Equal(index, host.World.Gui.FocusedButton);
        host.Press.Tap(Key.Enter);
    }

    [Fact]
    public void Stored_preferences_take_effect_when_the_game_starts()
    {
        // The store is filled before the host is built, since the values have to be in place when
        // the world starts.
        var settings = SettingsStore.InMemory();
        settings.SetFloat(PlayerSettings.MusicVolumeKey, 0.3f);
        settings.SetFloat(PlayerSettings.MasterVolumeKey, 7f); // out of range in the file: kept inside 0..1
        settings.SetFloat(LookSettings.SensitivityKey, 2.5f);
        settings.SetInt(PlayerSettings.WindowWidthKey, 1600);
        settings.SetInt(PlayerSettings.WindowHeightKey, 900);
        var services = new Services();
        services.AddFrameService(new PauseOverlay());
        // The scene holds no SettingsPanel, so the stored values must take effect without the
        // screen ever being opened.
        using var host = TestHost.Start(_ => { }, TestHost.GameScenes, new WorldOptions { Services = services, Settings = settings });
        host.Step();
        var w = host.World;
        // The master's 7 comes out as 1, the music keeps its 0.3, and the effects volume, which
        // was never stored, reads 1.
        Assert.Equal((1f, 0.3f, 1f), (w.Audio.MasterVolume, w.Audio.MusicVolume, w.Audio.EffectsVolume));
        Assert.Equal(2.5f, w.Input.LookSensitivity);
        // Width and height are stored under two keys but have to arrive as one size request.
        Assert.Equal((1600, 900), w.Screen.RequestedSize);
    }
}
