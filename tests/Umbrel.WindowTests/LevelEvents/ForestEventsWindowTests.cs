/*
 * Drives two built scenes in the test window and judges them by the mean brightness of rectangles
 * in captured frames. Each test opens a WindowRun, moves the player with Place on the window's
 * thread, steps frames so the level can react, then captures one with Frame. Later pictures are
 * measured against earlier ones from the same run, so the order of moves, waits and captures
 * matters. Each picture is saved before the assertions on it, so a failing run still leaves it to
 * look at.
 */
using Umbrel.Game.LevelEvents.Forest;
using Umbrel.Game.Scenes;
using Umbrel.Game.Scenes.Forest;
using Umbrel.Game.Scenes.LittleForest;
using Xunit.Abstractions;

namespace Umbrel.WindowTests.LevelEvents;

/// <summary>The little forest and its scare, and the main level's dark grove, as drawn.</summary>
[Collection("Window")]
public sealed class ForestEventsWindowTests(ITestOutputHelper output)
{
    private const int W = 960, H = 540;

    /// <summary>
    /// Turns the player about the vertical axis only: the target's height is replaced by at.Y, so
    /// the player stays level whatever height lookAt has.
    /// </summary>
    private static void Place(World w, Vector3 at, Vector3 lookAt)
    {
        var player = w.Find("Player")!;
        player.Transform.Position = at;
        player.Transform.LookAt(new Vector3(lookAt.X, at.Y, lookAt.Z));
    }

    [Fact]
    public void The_little_forest_is_a_dark_fog_where_only_the_flashlight_shows_the_path_and_the_figure_comes_and_goes()
    {
        using var run = WindowRun.Scene(GameBuildList.Create(), "Little Forest", W, H);
        run.Step(90);
        var start = run.Frame(1);
        WindowRun.Save(start, "little-forest-start");
        // Each eye's lower middle is where the beam meets the path; its upper corners are night.
        float beam = start.MeanBrightness(W / 4 - 60, H * 7 / 10, 120, H / 10);
        // Only the left eye is sampled. Its centre is at W / 4 = 240, so this patch spans x 40 to
        // 120, clear of the beam patch at 180 to 300.
        float night = start.MeanBrightness(W / 4 - 200, H / 6, 80, H / 8);
        float whole = start.MeanBrightness(0, 0, W, H);
        output.WriteLine($"start: beam {beam:0.000}, night {night:0.000}, whole view {whole:0.000}");
        Assert.True(whole < 0.08f, "a dark wood");
        // The added 0.02 keeps the ratio meaningful near black: with night at 0 the beam must
        // still pass 0.02, and with night at 0.01 it must pass 0.05.
        Assert.True(beam > night * 3f + 0.02f, "the flashlight lights the path");

        // In the clearing, the broken wall ahead and to the right in the beam.
        float mid = (LittleForestLevel.EnterBreathZ + LittleForestLevel.ExitBreathZ) * 0.5f;
        run.OnWindow(w =>
        {
            Place(w, new Vector3(LittleForestLevel.PathX(mid - 9f), 0.05f, mid - 9f), new Vector3(LittleForestLevel.PathX(mid) + 6.5f, 0, mid));
            return 0;
        });
        run.Step(10);
        var clearing = run.Frame(1);
        WindowRun.Save(clearing, "little-forest-clearing");
        float wall = clearing.MeanBrightness(W / 4 - 60, H / 3, 120, H / 4);
        output.WriteLine($"clearing: wall in the beam {wall:0.000}");
        Assert.True(wall > night * 2f + 0.01f, "the beam finds the wall");

        float z = LittleForestLevel.ScareZ; // inside the scare's volume
        run.OnWindow(w => { Place(w, new Vector3(LittleForestLevel.PathX(z), 0.05f, z), new Vector3(LittleForestLevel.PathX(z), 0, z + 10)); return 0; });
        run.Step(3);
        var seen = run.Frame(1);
        // Read with no step since the capture, so the flag describes the same moment as the
        // picture.
        bool shown = run.OnWindow(w => w.FindObjectOfType<Scare_littleforest>()!.scare!.ActiveSelf);
        run.Step(50); // past the 0.6 s
        var gone = run.Frame(1);
        WindowRun.Save(seen, "little-forest-scare");
        WindowRun.Save(gone, "little-forest-after-the-scare");
        // The figure stands in the middle of each eye's view, head and shoulders above the beam.
        float there = seen.MeanBrightness(W / 4 - 40, H / 4, 80, H / 2);
        float after = gone.MeanBrightness(W / 4 - 40, H / 4, 80, H / 2);
        output.WriteLine($"figure: {there:0.000} while shown, {after:0.000} after");
        Assert.True(shown);
        Assert.True(there > after + 0.015f, "something stands there, and then does not");
        // This has to come last, because the active scene changes: 145 frames, about 2.4 s, have
        // run since the player was put in the volume.
        run.Step(90);
        Assert.Equal("credits", run.OnWindow(w => w.Scenes.ActiveSceneName));
    }

    [Fact]
    public void The_dead_grove_darkens_the_sky_the_moon_and_the_fog_and_they_come_back_outside()
    {
        using var run = WindowRun.Scene(GameBuildList.Create(), "MainBHouseWorking2", W, H);
        run.Step(20);
        run.OnWindow(w => w.Find("Enemy")!.Transform.Position = new Vector3(40, 30, 40));
        var grove = ForestLayout.DeadGroveAt;
        // Looking at the grove from just outside its area, the view raised to the sky above the trees.
        var outsideAt = ForestLevel.OnGround(grove.X, grove.Y - ForestAtmosphere.AreaRadius - 6f, 0.05f);
        // Both spots lie on one line through the grove's centre, 6 outside its radius and 8
        // inside, so the pictures face the same way. grove.Y is a ground coordinate, used as world
        // Z.
        var insideAt = ForestLevel.OnGround(grove.X, grove.Y - ForestAtmosphere.AreaRadius + 8f, 0.05f);
        var target = ForestLevel.OnGround(grove.X, grove.Y);
        void Look(World w, Vector3 at)
        {
            Place(w, at, target);
            // Place leaves the player level, so the upward tilt is put on the camera itself.
            w.MainCamera!.Transform.LocalRotation = Mathx.Euler(-18f, 0, 0);
        }
        run.OnWindow(w => { Look(w, outsideAt); return 0; });
        run.Step(30);
        var outside = run.Frame(1);
        run.OnWindow(w => { Look(w, insideAt); return 0; });
        // 660 frames of 1/60 s give the change 11 s to play out before the capture; the way back
        // gets the same wait.
        run.Step(60 * 11);
        var inside = run.Frame(1);
        // Fog and moon are read while the player still stands inside, before the move out starts
        // to restore them.
        var (fog, moon) = run.OnWindow(w => (w.RenderSettings.FogDensity, w.Find("Moon")!.GetComponent<Light>()!.Intensity));
        run.OnWindow(w => { Look(w, outsideAt); return 0; });
        run.Step(60 * 11);
        var back = run.Frame(1);
        WindowRun.Save(outside, "dark-grove-outside");
        WindowRun.Save(inside, "dark-grove-inside");
        WindowRun.Save(back, "dark-grove-outside-again");

        float Sky(Picture p) => p.MeanBrightness(0, 0, W, H / 8);
        float Whole(Picture p) => p.MeanBrightness(0, 0, W, H);
        output.WriteLine($"sky: outside {Sky(outside):0.0000}, inside {Sky(inside):0.0000}, outside again {Sky(back):0.0000}; " +
                         $"whole: {Whole(outside):0.0000}, {Whole(inside):0.0000}, {Whole(back):0.0000}; inside fog {fog:0.000}, moon {moon:0.000}");
        Assert.True(fog > 0.08f && moon < 0.01f, "inside, the night has closed in");
        Assert.True(Sky(outside) > 0.012f, "a dim sky over the trees");
        Assert.True(Sky(inside) < Sky(outside) * 0.4f, "the sky goes black in the grove");
        // The return is judged against this run's own first picture: an outside sky of 0.020
        // allows 0.017 to 0.023.
        Assert.InRange(Sky(back), Sky(outside) * 0.85f, Sky(outside) * 1.15f);
    }
}
