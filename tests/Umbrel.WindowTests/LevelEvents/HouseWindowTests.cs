using Umbrel.Game.PageHunt;
using Umbrel.Game.Scenes.Forest;
using Xunit.Abstractions;

namespace Umbrel.WindowTests.LevelEvents;

/// <summary>The house's scares as a player sees them in the window, from the last page on.</summary>
[Collection("Window")]
public sealed class HouseWindowTests(ITestOutputHelper output)
{
    private const int W = 960, H = 540;

    private static void Stand(World w, string volume, Vector3 lookAt, float back = 0f)
    {
        var player = w.Find("Player")!;
        var at = w.Find(volume)!.Transform.Position;
        var feet = new Vector3(at.X, at.Y - 0.95f, at.Z);
        var dir = Vector3.Normalize((lookAt - feet) with { Y = 0 });
        player.Transform.Position = feet - dir * back;
        player.Transform.LookAt(lookAt with { Y = player.Transform.Position.Y });
    }

    private static void StandAt(World w, Vector3 feet, Vector3 lookAt)
    {
        var player = w.Find("Player")!;
        player.Transform.Position = feet;
        player.Transform.LookAt(lookAt with { Y = feet.Y });
    }

    /// <summary>Tilts the view the way the mouse does: up for positive degrees.</summary>
    private static void Pitch(WindowRun run, float degrees)
    {
        run.Input.MoveMouse(new Vector2(0, -degrees / (Input.MouseAxisPerPixel * Umbrel.Game.Scenes.PlayerRig.LookDegreesPerUnit)));
        run.Step();
    }

    [Fact]
    public void The_house_scares_show_in_the_dark()
    {
        CollectPapers.papers = 0;
        using var run = WindowRun.Game("MainBHouseWorking2", W, H);
        run.Step(3);
        run.OnWindow(w =>
        {
            var page = w.CurrentScene.Objects.First(o => o.Name == "Paper" && !o.IsDestroyed);
            CollectPapers.papers = 7;
            var player = w.Find("Player")!;
            var spot = page.Transform.Position + Mathx.SafeNormalize(page.Transform.Forward with { Y = 0 }) * 2.2f;
            spot.Y = ForestLevel.Ground(spot.X, spot.Z) + 0.05f;
            player.Transform.Position = spot;
            player.Transform.LookAt(new Vector3(page.Transform.Position.X, spot.Y, page.Transform.Position.Z));
            return 0;
        });
        run.Step(2);
        run.Press.Tap(Key.E);
        run.Step(2);
        Assert.Equal(8, CollectPapers.papers);

        Vector3 Pos(string name) => run.OnWindow(w => w.FindIncludingInactive(name)!.Transform.Position);
        Vector3 House(float x, float y, float z) => run.OnWindow(w => w.Find("House")!.Transform.Position) + new Vector3(x, y, z);

        // 0. From the path: the house stands two storeys high in its clearing under the porch lamp.
        var path = House(2.5f, 0, -19f);
        run.OnWindow(w => { StandAt(w, ForestLevel.OnGround(path.X, path.Z, 0.05f), House(0, 0, 0)); return 0; });
        Pitch(run, 9f);
        var outside = run.Frame(4);
        output.WriteLine(WindowRun.Save(outside, "house-0-outside"));
        Pitch(run, -9f);

        // 1. The locked back door: the message over the dark bedroom.
        var door = Pos("FinalDoor");
        run.OnWindow(w => { Stand(w, "FinalDoorTrigger", door, back: 0.3f); return 0; });
        var locked = run.Frame(4);
        output.WriteLine(WindowRun.Save(locked, "house-1-locked-door"));
        Assert.True(locked.CountBrighter(W / 2 - 200, H / 2 + 60, 400, 60, 0.5f) > 100, "the locked message should be readable");

        // 2. The television in the hall, hissing static, the key on the floor before it.
        run.Step(240);
        var tv = Pos("Television");
        run.OnWindow(w => { Stand(w, "TvTrigger", tv + new Vector3(0, 0.6f, 0), back: 0.3f); return 0; });
        Pitch(run, -24f); // the set stands low: a player looks down at it
        var staticFrame = run.Frame(4);
        output.WriteLine(WindowRun.Save(staticFrame, "house-2-tv-static"));
        var glass = run.OnWindow(w => w.MainCamera!.WorldToScreenPoint(w.Find("Television")!.Transform.TransformPoint(new Vector3(0, 0.72f, 0.24f))));
        Assert.True(staticFrame.CountBrighter((int)glass.X - 20, (int)glass.Y - 12, 40, 24, 0.45f) > 40, "the screen should show its static");
        Pitch(run, 24f);

        // 3. The marbles rolling out from under the bedroom door, as a player looking at the floor sees them.
        run.Step(80); // the key's line has gone
        run.OnWindow(w => { Stand(w, "Balls", Pos("Marbles")); return 0; });
        Pitch(run, -26f);
        var marbles = run.Frame(60);
        output.WriteLine(WindowRun.Save(marbles, "house-3-marbles"));
        var onScreen = run.OnWindow(w =>
        {
            var cam = w.MainCamera!;
            var points = new List<Vector3>();
            foreach (var m in w.Find("Marbles")!.Transform.Children) points.Add(cam.WorldToScreenPoint(m.Position));
            return points;
        });
        int glinting = onScreen.Count(p => p.Z > 0 && p.X >= 3 && p.X < W - 3 && p.Y >= 3 && p.Y < H - 3
            && marbles.CountBrighter((int)p.X - 3, (int)p.Y - 3, 7, 7, 0.4f) > 0);
        Assert.True(glinting >= 6, $"only {glinting} of the marbles glint in view");
        Pitch(run, 26f);

        // 4. Behind the shut door, in its red glow: the stair up along the east wall.
        run.OnWindow(w => { StandAt(w, House(3.1f, 0.05f, -0.5f), House(ForestHouse.StairMidX, 0, 3.4f)); return 0; });
        Pitch(run, 12f);
        var stair = run.Frame(4);
        output.WriteLine(WindowRun.Save(stair, "house-4-inside-stair"));
        Assert.True(stair.MeanBrightness(W / 2, H / 4, W / 2, H / 2) > 0.05f, "the flight should show in the glow and the flashlight");
        Pitch(run, -12f);

        // 5. The stair scare: up the flight, the figure in the light at the head, then the grey over everything.
        run.OnWindow(w => { Stand(w, "StartStairs", Pos("StairFigure")); return 0; });
        run.Step(3);
        var figureAt = Pos("StairFigure");
        run.OnWindow(w => { Stand(w, "ScareJumpStairs", figureAt + new Vector3(0, 1.6f, 0), back: 0.3f); return 0; });
        Pitch(run, 24f);
        var scare = run.Frame(6);
        output.WriteLine(WindowRun.Save(scare, "house-5-stair-figure"));
        Assert.True(scare.MeanBrightness(W / 2 - 60, H / 4, 120, H / 2) > 0.06f, "the figure should stand lit in the middle of the view");
        run.Step(200, 1f / 60f); // 3.4 s: the fader covers the view
        var covered = run.Frame(1);
        output.WriteLine(WindowRun.Save(covered, "house-6-stair-fader"));
        float grey = covered.MeanBrightness(0, 0, W, H);
        Assert.InRange(grey, 0.35f, 0.65f);
        Pitch(run, -24f);

        // 6. Upstairs: the grey clears on the nursery, the cot in the candle's glow.
        run.Step(270);
        var nursery = run.Frame(2);
        output.WriteLine(WindowRun.Save(nursery, "house-7-nursery"));
        Assert.InRange(run.OnWindow(w => w.Find("Player")!.Transform.Position.Y), House(0, ForestHouse.UpperFloorY - 0.1f, 0).Y, House(0, ForestHouse.UpperFloorY + 0.2f, 0).Y);
        Assert.True(nursery.MeanBrightness(0, 0, W, H) > 0.03f, "the candle should show the room");

        // 7. The passage upstairs, from the stair head towards the nursery's doorway.
        run.OnWindow(w => { StandAt(w, House(ForestHouse.StairMidX, ForestHouse.UpperFloorY + 0.05f, 4.2f), House(-4f, 0, 3.6f)); return 0; });
        var passage = run.Frame(4);
        output.WriteLine(WindowRun.Save(passage, "house-8-upstairs-passage"));

        // 5. The skull on the pillow.
        run.Step(300);
        var skull = Pos("Skull");
        run.OnWindow(w => { Stand(w, "SkullFall", skull); return 0; });
        var skullFrame = run.Frame(4);
        output.WriteLine(WindowRun.Save(skullFrame, "house-9-skull"));

        // 6. The yard: the swarm and a giant coming out of the trees.
        run.OnWindow(w => { Stand(w, "Spiders", w.Find("Spiders")!.Transform.Position + new Vector3(-9f, 0, 21f)); return 0; });
        run.Step(3);
        run.Step(840); // 14 s: the giants are out of the trees and coming
        var giant = run.Frame(2);
        output.WriteLine(WindowRun.Save(giant, "house-10-giant-spider"));
        run.Step(120);
        var closing = run.Frame(2);
        output.WriteLine(WindowRun.Save(closing, "house-11-giant-spider-fader"));
        Assert.DoesNotContain(run.Log.Entries, e => e.Level >= LogLevel.Warning);
    }
}
