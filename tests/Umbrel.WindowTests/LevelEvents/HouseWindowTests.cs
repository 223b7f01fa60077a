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
        var staticFrame = run.Frame(4);
        output.WriteLine(WindowRun.Save(staticFrame, "house-2-tv-static"));

        // 3. The marbles that rolled out on the hall floor.
        run.OnWindow(w => { Stand(w, "Balls", Pos("Marbles"), back: 0.5f); return 0; });
        var marbles = run.Frame(4);
        output.WriteLine(WindowRun.Save(marbles, "house-3-marbles"));

        // 4. The stair scare: the figure in the light at the top, then the grey over everything.
        run.OnWindow(w => { Stand(w, "StartStairs", Pos("StairFigure")); return 0; });
        run.Step(3);
        var figureAt = Pos("StairFigure");
        run.OnWindow(w => { Stand(w, "ScareJumpStairs", figureAt + new Vector3(0, 1.6f, 0), back: 0.6f); return 0; });
        var scare = run.Frame(6);
        output.WriteLine(WindowRun.Save(scare, "house-4-stair-figure"));
        Assert.True(scare.MeanBrightness(W / 2 - 60, H / 4, 120, H / 2) > 0.06f, "the figure should stand lit in the middle of the view");
        run.Step(200, 1f / 60f); // 3.4 s: the fader covers the view
        var covered = run.Frame(1);
        output.WriteLine(WindowRun.Save(covered, "house-5-stair-fader"));
        float grey = covered.MeanBrightness(0, 0, W, H);
        Assert.InRange(grey, 0.35f, 0.65f);

        // 5. The skull on the pillow.
        run.Step(300);
        var skull = Pos("Skull");
        run.OnWindow(w => { Stand(w, "SkullFall", skull); return 0; });
        var skullFrame = run.Frame(4);
        output.WriteLine(WindowRun.Save(skullFrame, "house-6-skull"));

        // 6. The yard: the swarm and a giant coming out of the trees.
        run.OnWindow(w => { Stand(w, "Spiders", w.Find("Spiders")!.Transform.Position + new Vector3(-9f, 0, 21f)); return 0; });
        run.Step(3);
        run.Step(660);
        var giant = run.Frame(2);
        output.WriteLine(WindowRun.Save(giant, "house-7-giant-spider"));
        Assert.DoesNotContain(run.Log.Entries, e => e.Level >= LogLevel.Warning);
    }
}
