using Umbrel.Game.Scenes;
using Umbrel.Game.Scenes.Forest;
using Xunit.Abstractions;

namespace Umbrel.WindowTests.PageHunt;

/// <summary>The forest at night as a player sees it: readable under the moon and the flashlight, the trunks'
/// shadows behind them, the stalker's figure at a distance where it can already hurt.</summary>
[Collection("Window")]
public sealed class NightWindowTests(ITestOutputHelper output)
{
    private const int Width = 1280, Height = 720;
    /// <summary>A pixel a player can make out on a screen at night: above 24 of 255.</summary>
    private const float Readable = 24f / 255f;

    private static void Stand(World world, Vector2 at, float yaw)
    {
        var player = world.Find("Player")!;
        player.Transform.Position = ForestLevel.OnGround(at.X, at.Y, 0.05f);
        player.Transform.Rotation = Mathx.Euler(0, yaw, 0);
    }

    private static void StalkerAway(World world) => world.Find("Enemy")!.Transform.Position = new Vector3(40, 30, 40);

    /// <summary>The nearest trunk to a point, and that trunk's position on the ground.</summary>
    private static Vector3 NearestTree(World world, Vector2 near, float minDistance)
    {
        Vector3 best = default;
        float bestD = float.MaxValue;
        foreach (var go in world.CurrentScene.Objects)
        {
            if (go.Name != "Pine") continue;
            var p = go.Transform.Position;
            float d = Vector2.Distance(new Vector2(p.X, p.Z), near);
            if (d >= minDistance && d < bestD) { bestD = d; best = p; }
        }
        return best;
    }

    // The view as a player has it, without the HUD's banner strip at the bottom.
    private static (float Mean, float Share) Readability(Picture pic)
    {
        int h = pic.Height * 88 / 100;
        return (pic.MeanBrightness(0, 0, pic.Width, h), pic.CountBrighter(0, 0, pic.Width, h, Readable) / (float)(pic.Width * h));
    }

    [Theory]
    // the start, looking into the forest; then deep in it, looking each way
    [InlineData("start", 256f, 36f, 0f)]
    [InlineData("east", 200f, 200f, 90f)]
    [InlineData("west", 330f, 150f, 250f)]
    public void The_night_forest_reads_and_stays_dark(string name, float x, float z, float yaw)
    {
        using var run = WindowRun.Scene(GameBuildList.Create(), "MainBHouseWorking2", Width, Height);
        run.Step(5);
        run.OnWindow(w => { Stand(w, new Vector2(x, z), yaw); StalkerAway(w); return 0; });
        var pic = run.Frame(4);
        WindowRun.Save(pic, "night-forest-" + name);

        var (mean, share) = Readability(pic);
        output.WriteLine($"{name}: mean {mean * 255:0.0}/255, {share:P1} above 24/255");
        Assert.True(mean > 14f / 255f, $"the forest should be seen, mean brightness {mean * 255:0.0}/255");
        Assert.True(share > 0.3f, $"much of the view should be readable, {share:P0} above 24/255");
        Assert.True(mean < 60f / 255f, $"the night should stay dark, mean brightness {mean * 255:0.0}/255");
    }

    [Fact]
    public void A_trunk_in_the_beam_throws_a_shadow()
    {
        using var run = WindowRun.Scene(GameBuildList.Create(), "MainBHouseWorking2", Width, Height);
        run.Step(5);
        var trunk = run.OnWindow(w =>
        {
            StalkerAway(w);
            var tree = NearestTree(w, new Vector2(200f, 200f), 0f);
            // Three metres before it, facing it: the beam comes from the right hand, so the shadow falls to the left behind it.
            var at = new Vector2(tree.X - 3f, tree.Z - 0.4f);
            Stand(w, at, 0f);
            w.Find("Player")!.Transform.LookAt(new Vector3(tree.X, w.Find("Player")!.Transform.Position.Y, tree.Z));
            return tree + new Vector3(0, 1.4f, 0);
        });
        var lit = run.Frame(4);
        WindowRun.Save(lit, "night-trunk-shadow");
        var flash = run.OnWindow(w => w.Find("flashlight")!.GetComponent<Light>()!);
        flash.Shadows = false;
        var unshadowed = run.Frame(2);
        WindowRun.Save(unshadowed, "night-trunk-no-shadow");

        var spot = run.OnWindow(w => w.MainCamera!.WorldToScreenPoint(trunk));
        float onTrunk = lit.MeanBrightness((int)spot.X - 3, (int)spot.Y - 20, 6, 40);
        Assert.True(onTrunk > 0.15f, $"the trunk in the beam should be lit, brightness {onTrunk * 255:0}/255");
        // The shadow: pixels it darkens against the same frame without shadows, most of them left of the trunk.
        int darker = 0, leftOfTrunk = 0, total = 0;
        for (int y = 0; y < Height * 88 / 100; y++)
            for (int x = 0; x < Width; x++)
            {
                total++;
                if (unshadowed.Brightness(x, y) - lit.Brightness(x, y) <= 5f / 255f) continue;
                darker++;
                if (x < spot.X) leftOfTrunk++;
            }
        output.WriteLine($"trunk {onTrunk * 255:0}/255; {darker} pixels darker with shadows, {leftOfTrunk} of them left of the trunk");
        Assert.True(darker > total / 400, $"the trunk should shadow what lies behind it: {darker} of {total} pixels darker");
        Assert.True(leftOfTrunk > darker * 3 / 4, $"the shadow should fall away from the beam, left of the trunk: {leftOfTrunk} of {darker}");
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(30f)]
    [InlineData(34f)]
    public void The_stalker_reads_where_it_can_drain(float distance)
    {
        using var run = WindowRun.Scene(GameBuildList.Create(), "MainBHouseWorking2", Width, Height);
        run.Step(5);
        var (waist, head) = run.OnWindow(w =>
        {
            // Along a clear line: the stalker at 30 m would drain the player there.
            var from = ForestLevel.Start;
            Stand(w, from, 0f);
            var enemy = w.Find("Enemy")!;
            // A little right of the view's middle, clear of the aiming dot.
            var at = from + new Vector2(distance * 0.1f, distance);
            enemy.Transform.Position = ForestLevel.OnGround(at.X, at.Y, 1.5f);
            enemy.Transform.Rotation = Mathx.Euler(0, 180f, 0);
            // The stalker's own test of a clear line: from its middle to the player's feet, the player hit first.
            bool hits = w.Physics.Linecast(enemy.Transform.Position, w.Find("Player")!.Transform.Position, out var hit);
            Assert.True(hits && hit.GameObject.Name == "Player", $"the line from the stalker should reach the player, hit {(hits ? hit.GameObject.Name : "nothing")}");
            return (ForestLevel.OnGround(at.X, at.Y, 1.65f), ForestLevel.OnGround(at.X, at.Y, 2.8f));
        });
        var pic = run.Frame(3);
        WindowRun.Save(pic, $"night-stalker-{distance:0}m");

        // The dark suit against the fog behind it, from the waist to below the shirt, and the pale head above it.
        var (h, f) = run.OnWindow(w => (w.MainCamera!.WorldToScreenPoint(head), w.MainCamera!.WorldToScreenPoint(waist)));
        int x = (int)h.X, top = (int)h.Y, bottom = (int)f.Y, belowShirt = top + (bottom - top) * 6 / 10;
        float suit = pic.MeanBrightness(x - 1, belowShirt, 3, Math.Max(1, bottom - belowShirt));
        float beside = 0.5f * (pic.MeanBrightness(x - 26, top, 10, bottom - top) + pic.MeanBrightness(x + 16, top, 10, bottom - top));
        float headBrightness = pic.MeanBrightness(x - 1, top - 1, 3, 3);
        output.WriteLine($"{distance:0} m: suit {suit * 255:0.0}, head {headBrightness * 255:0.0}, beside {beside * 255:0.0} (of 255)");
        Assert.True(beside - suit > 6f / 255f,
            $"the figure should stand dark against the fog: {suit * 255:0.0} against {beside * 255:0.0}");
        Assert.True(headBrightness > beside + 10f / 255f,
            $"the pale head should show: {headBrightness * 255:0.0} against {beside * 255:0.0}");
    }

    [Fact]
    public void The_exposure_brightens_the_whole_view()
    {
        using var run = WindowRun.Scene(GameBuildList.Create(), "MainBHouseWorking2", Width, Height);
        run.Step(5);
        run.OnWindow(w => { StalkerAway(w); return 0; });
        var normal = run.Frame(2);
        run.OnWindow(w => w.RenderSettings.Exposure = 2f);
        var brighter = run.Frame(2);

        float before = Readability(normal).Mean, after = Readability(brighter).Mean;
        output.WriteLine($"mean {before * 255:0.0}/255 at exposure 1, {after * 255:0.0}/255 at 2");
        Assert.InRange(after / before, 1.6f, 2.3f);
    }
}
