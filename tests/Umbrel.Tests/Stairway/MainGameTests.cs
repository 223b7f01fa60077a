/*
 * Drives the stairway level through its states, from INIT and FADE_IN to MAIN, and on to PAUSE,
 * END or GAME_OVER, using scripted keys, pad buttons and window focus. Most tests call ToPlay
 * first, act, and then read the static mainGameState together with the HUD flags, time scale,
 * audio and cursor that must agree with it. Some effects are checked a frame after the state
 * changes, so the Step calls between assertions matter. The state is static and shared by the
 * worlds, so each test disposes its own and the class runs in the Statics collection.
 */
using Umbrel.Engine.Audio;
using Umbrel.Engine.Controls;
using Umbrel.Engine.Platform;
using Umbrel.Engine.Rendering;
using Umbrel.Game.LevelEvents.Stairway;
using Xunit;
using static Umbrel.Game.LevelEvents.Stairway.GameGlobals;

namespace Umbrel.Tests.Stairway;

/// <summary>The stairway's own loop: fade-in, pause and leaving on Escape, the flashlight on F, the light around the player.</summary>
[Collection("Statics")]
public sealed class MainGameTests
{
    private static MainGameState State => mainGameState;

    /// <summary>
    /// Reads the opacity from the overlay's material, so a test can tell what is drawn apart from
    /// the value the HUD holds.
    /// </summary>
    private static float FadeAlpha(StairwayWorld w)
        => w.World.Find("MainCamera")!.Transform.Find("fadeScreen")!.GameObject.GetComponent<ScreenOverlay>()!.Material.GetColor(HUDDisplay.TintProperty).a;

    [Fact]
    public void The_view_opens_covered_for_a_second_then_clears_in_one_more_and_play_starts()
    {
        using var w = new StairwayWorld();
        Assert.Equal(MainGameState.INIT, State);
        w.Step();
        Assert.Equal(MainGameState.FADE_IN, State);
        // The -1 values mean not seen yet. A moment that never comes keeps -1 and fails its range
        // check below.
        float lastCovered = 0, firstPlay = -1, halfway = -1;
        for (int i = 0; i < 200 && firstPlay < 0; i++)
        {
            w.Step();
            float t = w.World.Time.GameTime;
            // The frame counts as covered only if the flag, the HUD's value and the drawn opacity
            // agree.
            if (w.Hud.showFadeScreen && w.Hud.fadeScreenValue >= 1f && FadeAlpha(w) >= 1f) lastCovered = t;
            if (halfway < 0 && w.Hud.fadeScreenValue <= 0.5f) halfway = t;
            if (State == MainGameState.MAIN) firstPlay = t;
        }
        Assert.InRange(lastCovered, 0.98f, 1.05f);
        // The cover holds until 1 s and clears in one more, so a steady fade is half gone at 1.5
        // s.
        Assert.InRange(halfway, 1.47f, 1.57f);
        Assert.InRange(firstPlay, 1.98f, 2.07f);
        Assert.False(w.Hud.showFadeScreen);
        Assert.Equal(1f, w.Hud.fadeScreenValue); // set back, but hidden
        Assert.False(w.World.Find("MainCamera")!.Transform.Find("fadeScreen")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Losing_the_window_focus_opens_the_stairways_own_pause_and_frees_the_pointer_until_a_key_goes_on()
    {
        using var w = new StairwayWorld();
        w.ToPlay();
        w.World.Screen.Focused = false;
        w.Step();
        Assert.Equal(MainGameState.PAUSE, State);
        Assert.Equal(0f, w.World.Time.TimeScale);
        Assert.Equal((CursorLockMode.None, true), (w.World.Services.Cursor.LockState, w.World.Services.Cursor.Visible));
        w.World.Screen.Focused = true;
        // Focus is back for half a second without any input, which must not end the pause by
        // itself.
        w.Step(30);
        Assert.Equal(MainGameState.PAUSE, State);
        Assert.True(w.Hud.showPause);
        // The game's overlay stays away: the level has its own screen.
        Assert.DoesNotContain(w.World.Gui.Commands, c => c.Text == "Resume");
        w.Press(Key.Space);
        Assert.Equal(MainGameState.MAIN, State);
        Assert.Equal((CursorLockMode.Locked, false), (w.World.Services.Cursor.LockState, w.World.Services.Cursor.Visible));
    }

    [Fact]
    public void Escape_pauses_the_level_itself_and_the_games_overlay_stays_away()
    {
        using var w = new StairwayWorld();
        w.ToPlay();
        w.Press(Key.Escape);
        Assert.Equal(MainGameState.PAUSE, State);
        Assert.True(playerDisabled);
        Assert.False(w.Player.ActiveSelf);
        Assert.Equal(0f, w.World.Time.TimeScale);
        Assert.True(w.World.Audio.Paused);
        // The state, time and sound are already held after the press. The HUD's flag and its
        // screen are checked one frame later, and frames go on being stepped although the time
        // scale is 0.
        w.Step();
        Assert.True(w.Hud.showPause);
        Assert.True(w.World.Find("MainCamera")!.Transform.Find("exitGame")!.GameObject.ActiveSelf);
        // The overlay would have freed the pointer; the level keeps it captured.
        Assert.Equal(CursorLockMode.Locked, w.World.Services.Cursor.LockState);
        Assert.False(w.World.Services.Cursor.Visible);
    }

    /// <summary>
    /// Each row pairs a name, used as the failure message, with an action that only prepares the
    /// input. The test itself steps the frame that reads it.
    /// </summary>
    public static TheoryData<string, Action<ScriptedInput>> GoOn() => new()
    {
        { "a key", s => s.Press(Key.K) },
        { "a mouse button", s => s.NextFrame(f => f.MouseButtons[1] = true) },
        { "a pad button", s => s.NextFrame(f => f.GamepadButtons[GamepadButtons.Face2] = true) },
        { "the pad's Start", s => s.NextFrame(f => f.GamepadButtons[GamepadButtons.Start] = true) },
    };

    [Theory]
    [MemberData(nameof(GoOn))]
    public void On_the_pause_screen_any_other_key_click_or_button_goes_on(string what, Action<ScriptedInput> press)
    {
        using var w = new StairwayWorld();
        w.ToPlay();
        w.Press(Key.Escape);
        // Thirty idle frames show that the Escape which opened the pause does not also close it.
        w.Step(30);
        Assert.Equal(MainGameState.PAUSE, State);
        press(w.Input);
        w.Step();
        Assert.True(State == MainGameState.MAIN, what);
        Assert.Equal(1f, w.World.Time.TimeScale);
        Assert.False(w.World.Audio.Paused);
        Assert.True(w.Player.ActiveSelf && !playerDisabled && !w.Hud.showPause);
        // Play has already resumed, but the pause screen's object is checked only after another
        // frame.
        w.Step();
        Assert.False(w.World.Find("MainCamera")!.Transform.Find("exitGame")!.GameObject.ActiveSelf);
        Assert.True(playerCharacterController!.Enabled);
    }

    /// <summary>
    /// The quits flag selects the expected ending: either a quit request with the stairway still
    /// active, or the menu loaded in its place.
    /// </summary>
    [Theory]
    [InlineData("Menu", false)]
    [InlineData("", true)]
    public void Escape_twice_covers_the_view_and_leaves(string endScene, bool quits)
    {
        using var w = new StairwayWorld();
        w.ToPlay();
        w.Game.endScene = endScene;
        w.Press(Key.Escape);
        w.Step(5);
        w.Press(Key.Escape);
        // The second Escape restores the time scale and covers the view, but the scene is still
        // the stairway. Leaving takes the next frame, so the cover is up before anything goes
        // away.
        Assert.Equal(MainGameState.END, State);
        Assert.Equal(1f, w.World.Time.TimeScale);
        Assert.True(w.Hud.showFadeScreen && !w.Hud.showPause);
        Assert.Equal(1f, w.Hud.fadeScreenValue);
        Assert.Equal("Stairway", w.World.Scenes.ActiveSceneName);
        w.Step();
        // The frame that leaves still shows the cover fully opaque.
        Assert.Equal(quits, w.World.QuitRequested);
        Assert.Equal(quits ? "Stairway" : "Menu", w.World.Scenes.ActiveSceneName);
        // The cover can only be looked up when quitting, since in the other case the stairway's
        // camera has gone with its scene.
        if (quits) Assert.Equal(1f, FadeAlpha(w));
        else
        {
            Assert.True(w.World.Services.Cursor.Visible, "the menu gets a free pointer");
            // The registry lets go of the level that is gone.
            Assert.True(player == null && hudDisplay == null && mainCameraTransform == null);
        }
    }

    [Fact]
    public void The_pads_Start_pauses_and_its_Back_leaves()
    {
        using var w = new StairwayWorld();
        w.ToPlay();
        w.Input.NextFrame(f => f.GamepadButtons[GamepadButtons.Start] = true);
        w.Step();
        Assert.Equal(MainGameState.PAUSE, State);
        w.Step(3);
        // Back is pressed while the level is paused, so like the second Escape it leads to END.
        w.Input.NextFrame(f => f.GamepadButtons[GamepadButtons.Back] = true);
        w.Step();
        Assert.Equal(MainGameState.END, State);
    }

    [Fact]
    public void Escape_in_the_frame_the_game_ends_still_pauses_and_the_game_over_comes_after_going_on()
    {
        using var w = new StairwayWorld();
        w.ToPlay();
        // Setting the static flag by hand stands for a finished scare, so the test need not walk
        // down the stairs.
        gameOver = true;
        w.Press(Key.Escape);
        // Escape wins over the game over raised in the same frame. The flag stays set through the
        // pause, and the frame after play resumes acts on it.
        Assert.Equal(MainGameState.PAUSE, State);
        w.Step(10);
        Assert.Equal(MainGameState.PAUSE, State);
        w.Press(Key.Space);
        Assert.Equal(MainGameState.MAIN, State);
        w.Step();
        Assert.Equal(MainGameState.GAME_OVER, State);
    }

    [Fact]
    public void Once_the_game_is_over_F_and_Escape_do_nothing_there_and_Escape_reaches_the_games_overlay()
    {
        using var w = new StairwayWorld();
        w.ToPlay();
        gameOver = true;
        w.Step(2);
        Assert.Equal(MainGameState.GAME_OVER, State);
        w.Press(Key.F);
        Assert.False(flashlightActive);
        Assert.False(flashlight!.ActiveSelf);
        w.Press(Key.Escape);
        Assert.Equal(MainGameState.GAME_OVER, State);
        Assert.True(w.Player.ActiveSelf);
        // The game's pause overlay: time held, the pointer free for its buttons.
        Assert.Equal(0f, w.World.Time.TimeScale);
        Assert.True(w.World.Services.Cursor.Visible);
        w.Step();
        // Here Escape works the overlay as a switch: the first press held the time, this one lets
        // it run, and the level's state stays GAME_OVER throughout.
        w.Press(Key.Escape);
        Assert.Equal(1f, w.World.Time.TimeScale);
        Assert.Equal(MainGameState.GAME_OVER, State);
    }

    [Fact]
    public void F_switches_the_flashlight_with_its_two_sounds_and_the_light_around_the_player_comes_back_slowly()
    {
        using var w = new StairwayWorld();
        var clicks = new List<AudioClip>();
        // Voices are filtered by the object that plays them, so music and footsteps do not get
        // into the list of clicks.
        w.World.Audio.VoiceStarted += v => { if (v.Source?.GameObject.Name == "flashlight") clicks.Add(v.Clip); };
        var ambient = w.World.Find("MainCamera")!.Transform.Find("playerAmbientLight")!.GameObject;
        var glow = ambient.GetComponent<Light>()!;
        // The full intensity is read before the light is ever switched, and serves below as the
        // level it must return to exactly.
        float max = glow.Intensity;
        Assert.True(max > 0f);
        Assert.False(flashlight!.ActiveSelf);
        w.ToPlay();
        Assert.Equal(max, glow.Intensity);

        w.Press(Key.F);
        Assert.True(flashlightActive && flashlight.ActiveSelf && !ambient.ActiveSelf);
        Assert.Equal(0f, w.Game.AmbientLightIntensity);
        w.Step(20);
        w.Press(Key.F);
        Assert.False(flashlightActive || flashlight.ActiveSelf);
        Assert.True(ambient.ActiveSelf);
        Assert.Equal(new[] { "flashlight_on", "flashlight_off" }, clicks.Select(c => c.Name));

        // Back from nothing at 0.25 a second.
        Assert.InRange(glow.Intensity, 0f, 0.25f / 60f + 1e-4f);
        // One second at 0.25 gives 0.25. A frame adds about 1.7 percent of that, so the margins
        // leave room for a frame or two either way.
        w.Seconds(1f);
        Assert.InRange(glow.Intensity, 0.25f * 0.97f, 0.25f * 1.04f);
        w.Seconds(2f);
        // Exact equality shows that the rise stops at the full level and does not run past it.
        Assert.Equal(max, glow.Intensity);

        // Two quick presses start it from nothing again.
        w.Press(Key.F);
        w.Step();
        // The flashlight was on only briefly and the glow had been at full strength, so a value
        // near zero proves that switching resets it.
        w.Press(Key.F);
        Assert.True(ambient.ActiveSelf);
        Assert.InRange(glow.Intensity, 0f, 0.25f / 60f + 1e-4f);
    }
}
