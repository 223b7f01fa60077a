/*
 * Steps a StairwayWorld frame by frame and checks the overlays under the main camera and the
 * volume of the music against game time. The HUD tests set a flag and a strength on the HUD, then
 * watch the matching screen object appear, fade and switch off. Game time stands still while the
 * level is paused, so fades and music have to resume from the values they were held at. The
 * level's state is static, which is why the class belongs to the Statics collection.
 */
using Umbrel.Engine.Controls;
using Umbrel.Engine.Core;
using Umbrel.Engine.Rendering;
using Umbrel.Game.LevelEvents.Stairway;
using Umbrel.Game.Scenes.Stairway;
using Xunit;
using static Umbrel.Game.LevelEvents.Stairway.GameGlobals;

namespace Umbrel.Tests.Stairway;

/// <summary>The HUD's flash and shock image fading by themselves, held while paused; the music's slow start.</summary>
[Collection("Statics")]
public sealed class HudAndMusicTests
{
    /// <summary>
    /// The screens are looked up as children of the camera, and this has to work for hidden ones
    /// too, since the tests read ActiveSelf as false on the result.
    /// </summary>
    private static GameObject Screen(StairwayWorld w, string name) => w.World.Find("MainCamera")!.Transform.Find(name)!.GameObject;

    /// <summary>Seconds of play until the HUD lets <paramref name="showing"/> go, stepped a frame at a time.</summary>
    private static float Lasts(StairwayWorld w, Func<bool> showing)
    {
        float start = w.World.Time.GameTime;
        // The cap of 600 frames, ten seconds, turns an overlay that stays on into a failed range
        // check instead of an endless loop.
        for (int i = 0; i < 600 && showing(); i++) w.Step();
        return w.World.Time.GameTime - start;
    }

    [Theory]
    [InlineData("flashScreen", 0.3f, 1f)]
    [InlineData("shockImage", 1f, 2f / 3f)]
    public void A_flash_of_0_3_lasts_a_second_and_a_shock_of_1_two_thirds(string screen, float start, float seconds)
    {
        using var w = new StairwayWorld();
        w.ToPlay();
        bool flash = screen == "flashScreen";
        if (flash) { w.Hud.showFlashScreen = true; w.Hud.flashScreenValue = start; }
        else { w.Hud.showShockImage = true; w.Hud.shockImageValue = start; }
        w.Step();
        var overlay = Screen(w, screen).GetComponent<ScreenOverlay>()!;
        Assert.True(overlay.IsVisible);
        var tint = overlay.Material.GetColor(HUDDisplay.TintProperty);
        var colour = StairwayHud.ShockColor;
        if (!flash) Assert.Equal((colour.r, colour.g, colour.b), (tint.r, tint.g, tint.b));
        // One frame of fading has already gone by: the flash loses 0.3 / 60 = 0.005 and the shock
        // 1.5 / 60 = 0.025, both within the 5 percent allowed.
        Assert.InRange(tint.a, start * 0.95f, start);
        // The frame stepped before the measurement began is added back as 1/60 of a second.
        float lasted = Lasts(w, () => flash ? w.Hud.showFlashScreen : w.Hud.showShockImage) + 1f / 60f;
        Assert.InRange(lasted, seconds - 0.03f, seconds + 0.03f);
        Assert.False(Screen(w, screen).ActiveSelf);
        Assert.Equal(0f, flash ? w.Hud.flashScreenValue : w.Hud.shockImageValue);
    }

    [Fact]
    public void Pausing_during_the_scare_holds_the_flash_and_the_shock_image_where_they_are()
    {
        using var w = new StairwayWorld();
        w.ToPlay();
        w.Hud.showFlashScreen = true; w.Hud.flashScreenValue = 0.3f;
        w.Hud.showShockImage = true; w.Hud.shockImageValue = 1f;
        w.Seconds(0.2f);
        w.Press(Key.Escape);
        // Both values are read after the Escape press, so any fading done in that frame is already
        // in them.
        float flash = w.Hud.flashScreenValue, shock = w.Hud.shockImageValue;
        w.Seconds(3f);
        Assert.Equal(flash, w.Hud.flashScreenValue);
        Assert.Equal(shock, w.Hud.shockImageValue);
        Assert.True(Screen(w, "flashScreen").ActiveSelf && Screen(w, "shockImage").ActiveSelf);
        Assert.True(Screen(w, "exitGame").ActiveSelf);
        w.Press(Key.Enter);
        // What was left of them runs out once play goes on.
        float left = Lasts(w, () => w.Hud.showShockImage);
        Assert.InRange(left, shock / HUDDisplay.ShockDecayPerSecond - 0.04f, shock / HUDDisplay.ShockDecayPerSecond + 0.02f);
        // The shock runs out about 0.67 s after both started, while a flash of 0.3 takes a full
        // second, so the flash must still show.
        Assert.True(w.Hud.showFlashScreen);
    }

    [Fact]
    public void The_game_over_and_pause_screens_follow_their_flags()
    {
        using var w = new StairwayWorld();
        w.Step(3);
        Assert.False(Screen(w, "gameOver").ActiveSelf || Screen(w, "exitGame").ActiveSelf || Screen(w, "shockImage").ActiveSelf);
        w.Hud.showGameOver = true;
        w.Step();
        Assert.True(Screen(w, "gameOver").ActiveSelf);
        w.Hud.showGameOver = false;
        w.Hud.showPause = true;
        w.Step();
        Assert.False(Screen(w, "gameOver").ActiveSelf);
        Assert.True(Screen(w, "exitGame").ActiveSelf);
    }

    [Fact]
    public void The_music_starts_after_four_seconds_swells_to_0_7_at_about_74_and_holds_while_paused()
    {
        using var w = new StairwayWorld();
        var music = w.World.Find("Music")!;
        var controller = music.GetComponent<MusicController>()!;
        var source = controller.music!;
        w.Seconds(3.9f);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, controller.mode);
        w.Seconds(0.2f);
        Assert.True(source.IsPlaying);
        Assert.Equal(1, controller.mode);
        w.Seconds(10f);
        // About 10.1 s after the start, a rise of 0.01 a second gives roughly 0.101.
        Assert.InRange(source.Volume, 0.098f, 0.103f);

        w.Press(Key.Escape);
        float held = source.Volume;
        w.Seconds(20f);
        Assert.Equal(held, source.Volume);
        w.Press(Key.Space);

        float reached = -1;
        for (int i = 0; i < 70 * 60 && reached < 0; i++)
        {
            w.Step();
            // Game time stood still while paused.
            if (controller.mode == -1) reached = w.World.Time.GameTime;
        }
        // Four seconds of silence plus 0.7 / 0.01 = 70 seconds of swelling make 74. The twenty
        // paused seconds are not in it.
        Assert.InRange(reached, 73.8f, 74.3f);
        Assert.Equal(MusicController.FullVolume, source.Volume);
        Assert.Equal(MainGameState.MAIN, mainGameState);
    }
}
