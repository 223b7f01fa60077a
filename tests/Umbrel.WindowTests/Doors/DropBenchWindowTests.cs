/*
 * Looks at the Drop Bench scene through its pictures: things at rest under a help bar, and the
 * debug view that F3 switches. The first test lets the things settle, pictures them, then hides
 * them and pictures the bare floor, so that a change at a thing's screen position proves it was
 * drawn there. The second pictures the view before, during and after the debug view and counts
 * green pixels about the middle. Each test opens its own run, and Change and Green do the pixel
 * work for them.
 */
using Umbrel.Game.Doors;
using Umbrel.Game.Scenes;
using Xunit.Abstractions;

namespace Umbrel.WindowTests.Doors;

[Collection("Window")]
public sealed class DropBenchWindowTests(ITestOutputHelper output)
{
    private const int W = 1280, H = 720;

    /// <summary>Mean absolute colour change between two pictures over a square around a point.</summary>
    private static float Change(Picture a, Picture b, int cx, int cy, int half)
    {
        // The square is clipped to the picture, so the sum is divided by the pixels really
        // visited. A half of 3 visits 49 pixels in the open and fewer at an edge; a square wholly
        // outside gives 0.
        float sum = 0; int n = 0;
        for (int y = Math.Max(0, cy - half); y <= Math.Min(a.Height - 1, cy + half); y++)
            for (int x = Math.Max(0, cx - half); x <= Math.Min(a.Width - 1, cx + half); x++)
            {
                var p = a.GetPixel(x, y); var q = b.GetPixel(x, y);
                sum += (MathF.Abs(p.r - q.r) + MathF.Abs(p.g - q.g) + MathF.Abs(p.b - q.b)) / 3f; n++;
            }
        return sum / Math.Max(1, n);
    }

    /// <summary>
    /// Counts pixels that are strongly green and weak in both other channels. White text fails on
    /// its red and blue, so it is not taken for the cross. The rectangle is not clipped.
    /// </summary>
    private static int Green(Picture p, int x0, int y0, int w, int h)
    {
        int n = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                var c = p.GetPixel(x, y);
                if (c.g > 0.6f && c.r < 0.35f && c.b < 0.35f) n++;
            }
        return n;
    }

    [Fact]
    public void The_drop_bench_shows_its_help_bar_over_things_lying_on_the_floor_where_they_came_to_rest()
    {
        using var run = WindowRun.Scene(GameBuildList.Create(), "Drop Bench", W, H);
        run.Step(240, 1f / 30f); // eight seconds: thrown at the start, now lying still
        var objects = run.OnWindow(w => w.FindObjectOfType<DropObject>()!.Objects.ToList());
        // Positions are read on both sides of the picture's frames, so a thing still creeping is
        // caught, and the picture shows the things where the later checks expect them.
        var rest = run.OnWindow(_ => objects.Select(o => o.Transform.Position).ToArray());
        var pic = run.Frame(15, 1f / 30f);
        WindowRun.Save(pic, "drop-bench");
        var still = run.OnWindow(_ => objects.Select(o => o.Transform.Position).ToArray());
        for (int i = 0; i < objects.Count; i++)
        {
            Assert.True(Vector3.Distance(rest[i], still[i]) < 0.01f, $"{objects[i].Name} should lie still");
            // The height range catches a thing that sank into the floor as well as one left
            // hanging in the air.
            Assert.InRange(still[i].Y, 0.03f, 1.8f);
        }

        // The help bar: three boxes in a row across the top, each with its line of text in it.
        var boxes = run.OnWindow(w => w.Gui.Commands.Where(c => c.Kind == GuiCommandKind.Box).ToArray());
        // The whole sequence is compared, so a fourth box or a different drawing order fails as
        // well as a wrong text.
        Assert.Equal(new[] { "Drop Bench", DropObject.DropAllText, DropObject.DropOneText }, boxes.Select(b => b.Text));
        foreach (var b in boxes)
        {
            var r = b.Rect;
            // Four pixels are left off each side so that the box's edge is not counted as text.
            int lit = pic.CountBrighter((int)r.X + 4, (int)r.Y + 4, (int)r.Width - 8, (int)r.Height - 8, 0.55f);
            output.WriteLine($"box '{b.Text}' at {r}: {lit} bright text pixels");
            Assert.True(lit > 40, $"the box '{b.Text}' should show its text");
            Assert.InRange(r.Y, 10f, 60f);
        }

        // The things are drawn where physics left them: hidden, the floor shows where each of them was.
        var points = run.OnWindow(w =>
        {
            var cam = w.MainCamera!;
            return objects.Select(o => cam.WorldToScreenPoint(o.Transform.Position)).ToArray();
        });
        // The screen points were worked out above and keep the order of the list, so points[i]
        // still belongs to objects[i]. The returned 0 only gives the function a result.
        run.OnWindow(_ => { foreach (var o in objects) o.SetActive(false); return 0; });
        var empty = run.Frame(2, 1f / 30f);
        WindowRun.Save(empty, "drop-bench-without-things");
        int seen = 0;
        for (int i = 0; i < objects.Count; i++)
        {
            var sp = points[i];
            // Skips points behind the camera, near the picture's edges or up where the help bar
            // lies; at 1280 x 720 that leaves x from 10 to 1270 and y from 80 to 670. A skipped
            // thing is no failure in itself, it just does not add to the four needed.
            if (sp.Z <= 0 || sp.X < 10 || sp.Y < 80 || sp.X > W - 10 || sp.Y > H - 50) continue;
            float change = Change(pic, empty, (int)sp.X, (int)sp.Y, 3);
            output.WriteLine($"{objects[i].Name} at {still[i]} seen at ({sp.X:F0}, {sp.Y:F0}): change {change:F3}");
            if (change > 0.02f) seen++;
        }
        Assert.True(seen >= 4, $"at least four of the things should be in view on the floor, saw {seen}");
        Assert.Equal(0, run.Log.Entries.Count(e => e.Level is LogLevel.Error or LogLevel.Warning));
    }

    [Fact]
    public void F3_shows_the_debug_panel_and_the_look_ray_ending_in_a_green_cross()
    {
        using var run = WindowRun.Scene(GameBuildList.Create(), "Drop Bench", W, H);
        run.Step(20);
        var plain = run.Frame(1);
        run.Input.Press(Key.F3);
        var debug = run.Frame(2);
        WindowRun.Save(debug, "drop-bench-debug-view");
        Assert.True(run.World.Services.DebugPanel.Visible);
        // Both counts use the same 40 x 40 square about the centre, x from 620 and y from 340. The
        // plain picture must hold no green at all, so whatever green appears later comes from the
        // debug view.
        int before = Green(plain, W / 2 - 20, H / 2 - 20, 40, 40), after = Green(debug, W / 2 - 20, H / 2 - 20, 40, 40);
        output.WriteLine($"green pixels about the middle: {before} without the debug view, {after} with it");
        Assert.Equal(0, before);
        Assert.True(after >= 8, "the look ray's end should be marked in green at the middle of the view");
        // The panel lists what the look found, in its box at the top right.
        Assert.True(debug.MeanBrightness(W - 400, 20, 380, 40) < plain.MeanBrightness(W - 400, 20, 380, 40) + 0.2f);
        Assert.True(debug.CountBrighter(W - 420, 20, 400, 300, 0.6f) > 200, "the debug panel's text should show");
        Assert.Contains(run.World.Services.DebugPanel.Categories, c => c.Category == "Detection" && c.Entries["Reach"] == "16");
        // The key is a toggle: a second press has to take the cross away again.
        run.Input.Press(Key.F3);
        var again = run.Frame(2);
        Assert.Equal(0, Green(again, W / 2 - 20, H / 2 - 20, 40, 40));
    }
}
