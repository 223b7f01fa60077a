/*
 * Plays the Stairway level in a real window and judges it by its pictures and by the game's global
 * state. Start opens the scene, ToPlay steps it until play begins, and Stand or a direct move then
 * puts the player where a test needs them. Brightness and colour are measured over fixed
 * rectangles of the 960 x 540 picture, with thresholds between the states to be told apart.
 * Pictures are saved before they are measured, so a failed check leaves one to look at.
 */
using Umbrel.Game.LevelEvents.Stairway;
using Umbrel.Game.Scenes;
using P = Umbrel.Game.Assets.StairwellPlan;

namespace Umbrel.WindowTests.Stairway;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters here because GameGlobals
/// is static and shared by every running scene.
/// </summary>
[Collection("Window")]
public sealed class StairwayWindowTests
{
    private const int W = 960, H = 540;

    private static WindowRun Start() => WindowRun.Scene(GameBuildList.Create(), "Stairway", W, H);

    /// <summary>Runs the fade-in to its end.</summary>
    private static void ToPlay(WindowRun run)
    {
        // The cap of 300 steps makes a fade that never ends fail at the assert below instead of
        // hanging the run.
        for (int i = 0; i < 300 && GameGlobals.mainGameState != GameGlobals.MainGameState.MAIN; i++) run.Step();
        Assert.Equal(GameGlobals.MainGameState.MAIN, GameGlobals.mainGameState);
    }

    /// <summary>Puts the player's feet at a point facing along a heading, and tilts the view down by mouse.</summary>
    private static void Stand(WindowRun run, Vector3 feet, float yaw, float lookDown)
    {
        run.OnWindow(w =>
        {
            var p = w.Find("Player")!;
            p.Transform.Position = feet;
            p.Transform.Rotation = Mathx.Euler(0, yaw, 0);
            return 0;
        });
        // Dividing degrees by degrees per pixel gives the mouse distance. The move is relative, so
        // lookDown adds to the tilt the view already has; a second call does not start from level.
        run.Input.MoveMouse(new Vector2(0, lookDown / (PlayerRig.LookDegreesPerUnit * Input.MouseAxisPerPixel)));
        run.Step(3);
    }

    /// <summary>
    /// Average of each colour channel over a w by h rectangle from its top left corner. The
    /// rectangle must lie inside the picture and not be empty, since w * h is the divisor.
    /// </summary>
    private static (float R, float G, float B) Mean(Picture p, int x0, int y0, int w, int h)
    {
        double r = 0, g = 0, b = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++) { var c = p.GetPixel(x, y); r += c.r; g += c.g; b += c.b; }
        int n = w * h;
        return ((float)(r / n), (float)(g / n), (float)(b / n));
    }

    [Fact]
    public void The_level_opens_black_and_the_stairwell_fades_in()
    {
        using var run = Start();
        // The frame counts add up: the pictures come after 30, 92 and 132 frames, about 0.5, 1.5
        // and 2.2 seconds at 60 a second.
        var covered = run.Frame(30);
        var halfway = run.Frame(62);
        var open = run.Frame(40);
        WindowRun.Save(covered, "stairway-fade-covered");
        WindowRun.Save(halfway, "stairway-fade-halfway");
        WindowRun.Save(open, "stairway-fade-open");
        float c = covered.MeanBrightness(0, 0, W, H), h = halfway.MeanBrightness(0, 0, W, H), o = open.MeanBrightness(0, 0, W, H);
        Assert.True(c < 0.002f, $"covered at half a second, brightness {c}");
        // Both steps must be clear ones: with a halfway brightness of 0.02, the open view has to
        // pass 0.026.
        Assert.True(h > c + 0.004f && o > h * 1.3f, $"fading in: {c} then {h} then {o}");
        Assert.True(o < 0.2f, $"still a dark stairwell once open, brightness {o}");
    }

    [Fact]
    public void Halfway_down_a_flight_the_flashlight_lights_the_steps_ahead_in_the_dark()
    {
        using var run = Start();
        ToPlay(run);
        // Three floors down, at the top of flight A, looking down the steps.
        Stand(run, new Vector3(-P.FlightCentreX, -P.FloorHeight * 3 + 0.02f, -0.3f), 0f, 22f);
        // Both pictures are taken from the same stand, so the flashlight is the main difference
        // between them.
        var without = run.Frame(30);
        run.Input.Press(Key.F);
        var with = run.Frame(90);
        WindowRun.Save(without, "stairway-descent-dark");
        WindowRun.Save(with, "stairway-descent-flashlight");
        Assert.True(GameGlobals.flashlightActive);
        // A 160 x 120 box centred on the screen, where the beam points.
        float beamOff = without.MeanBrightness(W / 2 - 80, H / 2 - 60, 160, 120);
        float beamOn = with.MeanBrightness(W / 2 - 80, H / 2 - 60, 160, 120);
        float rim = with.MeanBrightness(0, 0, 120, 90);
        // The floor of 0.12 is needed beside the ratio, because twice almost nothing would still
        // be dark.
        Assert.True(beamOn > 0.12f && beamOn > beamOff * 2f, $"the beam should light the steps: {beamOff} without, {beamOn} with");
        Assert.True(rim < beamOn * 0.25f, $"outside the beam it stays dark: {rim}");
        Assert.Equal(0, run.Log.Entries.Count(e => e.Level == LogLevel.Error));
    }

    [Fact]
    public void The_scare_flashes_the_face_and_the_game_over_screen_follows()
    {
        using var run = Start();
        ToPlay(run);
        var level = run.World.Find("Main")!.GetComponent<Level>()!;
        // The reference points are taken as eye positions, so 1.75 is subtracted to get the feet:
        // a point at height 1.75 puts the player at 0.
        var eye = new Vector3(0, 1.75f, 0);
        // Each stage needs the scare point first and the middle point after it, with steps between
        // so that the level sees the player at both.
        for (int i = 0; i < level.scareStage; i++)
        {
            var scare = level.refPosScare[i];
            var middle = level.refPosMiddle[i];
            run.OnWindow(w => { w.Find("Player")!.Transform.Position = scare - eye; return 0; });
            run.Step(3);
            run.OnWindow(w => { w.Find("Player")!.Transform.Position = middle - eye; return 0; });
            run.Step(3);
        }
        // Checked before the picture, so a scare that was not set off fails here and not as a
        // wrong colour.
        Assert.Equal(3, level.mode);
        var shock = run.Frame(2);
        WindowRun.Save(shock, "stairway-shock");
        var (r, g, b) = Mean(shock, W / 2 - 150, H / 2 - 120, 300, 240);
        Assert.True(r > 0.3f && r > g * 1.3f && r > b * 1.3f, $"the pale face, tinted, fills the middle: {r} {g} {b}");
        // The sockets are black holes in it (the picture's height spans the screen's).
        float socket = shock.MeanBrightness(W / 2 - (int)(0.105f * H) - 12, H / 2 - (int)(0.07f * H) - 4, 14, 14);
        // Offsets scale with the screen's height, as the face does: 0.15 and 0.3 of 540 are 81 and
        // 162, so this 24 pixel square is centred on (561, 432).
        float cheek = shock.MeanBrightness(W / 2 + (int)(0.15f * H) - 12, H / 2 + (int)(0.3f * H) - 12, 24, 24);
        // Under the flash of white nothing is black, but the sockets stay far darker than the skin.
        Assert.True(cheek - socket > 0.12f, $"dark sockets ({socket}) in a pale face ({cheek})");

        for (int i = 0; i < 120 && !GameGlobals.gameOver; i++) run.Step();
        var over = run.Frame(150);
        WindowRun.Save(over, "stairway-game-over");
        Assert.Equal(GameGlobals.MainGameState.GAME_OVER, GameGlobals.mainGameState);
        var corner = Mean(over, 10, 10, 100, 80);
        Assert.True(corner.R > corner.G * 2f && corner.R < 0.25f, $"a dark red veil: {corner}");
        // This mean only goes into the failure message; the count of bright red pixels decides.
        var words = Mean(over, W / 2 - 200, H / 2 - 70, 400, 70);
        int lit = 0;
        for (int y = H / 2 - 70; y < H / 2; y++)
            for (int x = W / 2 - 200; x < W / 2 + 200; x++) { var c = over.GetPixel(x, y); if (c.r > 0.5f && c.g < 0.2f) lit++; }
        // The box holds 400 x 70 = 28000 pixels, so the letters must fill about 7 percent of it.
        Assert.True(lit > 2000, $"GAME OVER in red letters over it ({lit} bright red pixels, mean {words})");
    }

    [Fact]
    public void Escape_shows_the_stairways_pause_screen_over_the_held_view()
    {
        using var run = Start();
        ToPlay(run);
        run.Input.Press(Key.Escape);
        var paused = run.Frame(10);
        WindowRun.Save(paused, "stairway-paused");
        Assert.Equal(GameGlobals.MainGameState.PAUSE, GameGlobals.mainGameState);
        int red = 0;
        for (int y = H / 2 - 80; y < H / 2 - 20; y++)
            for (int x = W / 2 - 150; x < W / 2 + 150; x++) { var c = paused.GetPixel(x, y); if (c.r > 0.45f && c.g < 0.2f) red++; }
        // 800 of the box's 300 x 60 = 18000 pixels; the green limit keeps white or grey parts of
        // the view out of the count.
        Assert.True(red > 800, $"the red PAUSED over a dimmed view ({red} pixels)");
        Assert.True(paused.CountBrighter(W / 2 - 300, H / 2 + 10, 600, 80, 0.6f) > 300, "the lines saying how to leave or go on");
    }
}
