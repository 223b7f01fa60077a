/*
 * Plays the forest scene in a window and checks what the flashlight and the stalker do to the
 * view. Each test lets the scene run five steps, places the player or the stalker through
 * OnWindow, takes a picture, and then projects a known point through the camera to find which
 * pixels to measure. Grain tells static from a smooth dark view, and the enemy trail's tests use
 * it too.
 */
using Umbrel.Game.PageHunt;
using Umbrel.Game.Scenes;

namespace Umbrel.WindowTests.PageHunt;

[Collection("Window")]
public sealed class ForestWindowTests
{
    /// <summary>
    /// Keeps the scene's order, so an index into the list picks the same object as long as that
    /// order holds.
    /// </summary>
    private static List<GameObject> Named(World world, string name)
    {
        var list = new List<GameObject>();
        foreach (var go in world.CurrentScene.Objects) if (go.Name == name) list.Add(go);
        return list;
    }

    /// <summary>Puts the player <paramref name="distance"/> in front of a point, facing it.</summary>
    internal static void StandBefore(World world, Vector3 point, Vector3 outward, float distance)
    {
        var player = world.Find("Player")!;
        // The direction is flattened before it is normalised, so a tilted page doesn't shorten the
        // distance. From (10, 3, 10) with outward (0, 0.5, 2) and distance 3.2 the player lands at
        // x 10, z 13.2, at the ground's height there.
        var at = point + Mathx.SafeNormalize(outward with { Y = 0 }) * distance;
        at.Y = Umbrel.Game.Scenes.Forest.ForestLevel.Ground(at.X, at.Z) + 0.05f;
        player.Transform.Position = at;
        player.Transform.LookAt(new Vector3(point.X, at.Y, point.Z));
    }

    /// <summary>Mean absolute brightness step between neighbouring pixels: high where static covers the view.</summary>
    internal static float Grain(Picture pic, int x0, int y0, int w, int h)
    {
        // A flat area gives 0, and rows alternating between 0.1 and 0.5 give 0.4. The area must be
        // at least one pixel wide and two high, or there are no pairs and the result is not a
        // number.
        float sum = 0; int n = 0;
        // Vertical steps: the static's scanlines run across the screen.
        for (int y = y0; y < y0 + h - 1; y++)
            for (int x = x0; x < x0 + w; x++) { sum += MathF.Abs(pic.Brightness(x, y) - pic.Brightness(x, y + 1)); n++; }
        return sum / n;
    }

    [Fact]
    public void The_flashlight_finds_a_page_in_the_dark_forest()
    {
        using var run = WindowRun.Scene(GameBuildList.Create(), "MainBHouseWorking2", 960, 540);
        run.Step(5);
        var page = run.OnWindow(w =>
        {
            var p = Named(w, "Paper")[7];
            StandBefore(w, p.Transform.Position, p.Transform.Forward, 3.2f);
            // Takes the stalker far off, so that its static can't disturb the measured brightness.
            w.Find("Enemy")!.Transform.Position = new Vector3(40, 30, 40);
            return p.Transform.Position;
        });
        var pic = run.Frame(4);
        WindowRun.Save(pic, "forest-page");

        var spot = run.OnWindow(w => w.MainCamera!.WorldToScreenPoint(page));
        float onPage = pic.MeanBrightness((int)spot.X - 6, (int)spot.Y - 6, 12, 12);
        float sky = pic.MeanBrightness(130, 80, 200, 150);
        Assert.True(onPage > 0.3f, $"the page in the flashlight should stand out, brightness {onPage}");
        Assert.True(sky < 0.06f, $"the night around it should stay dark, brightness {sky}");
        Assert.True(Grain(pic, 130, 80, 200, 150) < 0.03f, "no static at full health");
        Assert.Equal(0, run.Log.Entries.Count(e => e.Level == LogLevel.Error));
    }

    [Fact]
    public void The_stalker_in_view_fills_it_with_static()
    {
        using var run = WindowRun.Scene(GameBuildList.Create(), "MainBHouseWorking2", 960, 540);
        run.Step(5);
        var head = run.OnWindow(w =>
        {
            var player = w.Find("Player")!;
            var p = player.Transform.Position;
            var enemy = w.Find("Enemy")!;
            // Seven metres ahead and a little to the right, so the head is in view but off the
            // exact middle.
            var at = p + player.Transform.Forward * 7f + player.Transform.Right * 0.6f;
            at.Y = Umbrel.Game.Scenes.Forest.ForestLevel.Ground(at.X, at.Z) + 1.5f;
            enemy.Transform.Position = at;
            player.GetComponent<PlayerHealth>()!.health = 50f;
            // The head is measured 1.25 above the stalker's position, which makes it 2.75 above
            // the ground.
            return at + new Vector3(0, 1.25f, 0);
        });
        var pic = run.Frame(1);
        WindowRun.Save(pic, "forest-stalker-static");

        float alpha = run.OnWindow(w => w.Find("StaticObject")!.GetComponent<ScreenOverlay>()!.Material.Color.a);
        // The stalker's script is left on here, so one frame is run and the alpha is checked
        // against a range around 0.5, not an exact value.
        Assert.InRange(alpha, 0.45f, 0.55f);
        Assert.True(Grain(pic, 130, 80, 200, 150) > 0.05f, "half-strength static should show as grain over the view");
        var spot = run.OnWindow(w => w.MainCamera!.WorldToScreenPoint(head));
        float headBrightness = pic.MeanBrightness((int)spot.X - 4, (int)spot.Y - 4, 8, 8);
        Assert.True(headBrightness > 0.35f, $"the pale head should show through the static, brightness {headBrightness}");
    }
}
