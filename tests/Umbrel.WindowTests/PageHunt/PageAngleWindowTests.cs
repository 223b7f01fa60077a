/*
 * Plays the main scene in a window and takes its eight pages one at a time, each seen from 40
 * degrees to one side. Every pass looks up a page that is still there, stands the player before
 * it, draws a few frames, taps E and checks that the page was destroyed. The next pass relies on
 * that, since it searches again from the start. At the end the game's own counter must agree.
 */
using Umbrel.Game.PageHunt;
using Umbrel.Game.Scenes;

namespace Umbrel.WindowTests.PageHunt;

[Collection("Window")]
public sealed class PageAngleWindowTests
{
    /// <summary>Each page seen from 40 degrees off square, 2.5 m away, in the middle of the view: E takes it.</summary>
    private const float Angle = 40f;

    [Fact]
    public void Every_page_seen_from_the_side_is_taken_with_E()
    {
        using var run = WindowRun.Scene(GameBuildList.Create(), "MainBHouseWorking2", 960, 540);
        run.Step(5);
        int count = run.OnWindow(w =>
        {
            w.Find("Enemy")!.Transform.Position = new Vector3(40, 30, 40); // out of the way
            int n = 0;
            foreach (var go in w.CurrentScene.Objects) if (go.Name == "Paper") n++;
            return n;
        });
        Assert.Equal(8, count);
        for (int i = 0; i < count; i++)
        {
            int side = i % 2 == 0 ? 1 : -1;
            var page = run.OnWindow(w =>
            {
                GameObject? p = null;
                foreach (var go in w.CurrentScene.Objects) if (go.Name == "Paper" && !go.IsDestroyed) { p = go; break; }
                // Dropping Y keeps the direction level, so the turn swings the viewpoint round the
                // page without raising it.
                var outward = Vector3.Transform(p!.Transform.Forward with { Y = 0 }, Mathx.Euler(0, side * Angle, 0));
                ForestWindowTests.StandBefore(w, p.Transform.Position, outward, 2.5f);
                return p;
            });
            var pic = run.Frame(3);
            WindowRun.Save(pic, $"page-{i + 1}-from-the-side");
            run.Press.Tap(Key.E);
            run.Step(2);
            // This message is built even when the check passes, so the log must already hold a
            // SphereCast entry, or Last throws.
            Assert.True(page.IsDestroyed, $"page {i + 1} at {page.Transform.Position} was not taken: "
                + run.Log.Entries.Last(e => e.Text.StartsWith("SphereCast", StringComparison.Ordinal)).Text);
        }
        Assert.Equal(8, CollectPapers.papers);
    }
}
