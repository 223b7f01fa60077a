/*
 * Checks that the menu's parts fit the window and leave each other free. The expected rectangles
 * come from MenuLayout.Place, worked out for the screen of the running world, and the pictures are
 * then measured against them, so both the layout and the drawing have to agree. One test opens the
 * title at small and tall window sizes; the other compares the heading with and without the
 * credits panel.
 */
using Umbrel.Game.Flow;
using Umbrel.Game.Scenes;
using Umbrel.Tests.Support;

namespace Umbrel.WindowTests.Flow;

[Collection("Window")]
public sealed class MenuLayoutWindowTests
{
    /// <summary>
    /// Counts columns, not pixels: the break leaves a column at its first bright pixel, so thick
    /// and thin strokes weigh the same. The full height is searched, so bright things above or
    /// below the title count too.
    /// </summary>
    private static int BoneColumns(Picture p, int x0, int x1)
    {
        int n = 0;
        for (int x = x0; x < x1; x++)
            for (int y = 0; y < p.Height; y++)
                if (p.Brightness(x, y) > 0.55f) { n++; break; }
        return n;
    }

    [Theory]
    [InlineData(GameWindow.MinWidth, GameWindow.MinHeight)]
    [InlineData(GameWindow.MinWidth, 600)]
    [InlineData(480, 800)]
    public void The_title_fits_a_narrow_window_whole(int width, int height)
    {
        using var run = WindowRun.Scene(GameBuildList.Create(), "Menu", width, height);
        var title = run.Frame(30);
        WindowRun.Save(title, $"menu-title-{width}x{height}");
        // The limits below use the requested size, so the window must really have taken it.
        Assert.Equal((width, height), (title.Width, title.Height));
        var band = run.OnWindow(w => MenuLayout.Place(w.Screen, w.FindObjectOfType<MenuPicture>()!.Area));
        Assert.True(band.X >= 0 && band.XMax <= width && band.Y >= 0 && band.YMax <= height, $"the title's picture at {band}");
        // The name's strokes reach across most of its picture, and nothing bright touches the window's sides
        // (the tagline and the hint fit as well).
        Assert.True(BoneColumns(title, (int)band.X, (int)band.XMax) > band.Width * 0.6f, "the title should show across its picture");
        // Looks at the outermost two columns on each side; a single bright pixel in any of them
        // means something is cut off or touches the edge.
        Assert.Equal(0, BoneColumns(title, 0, 2) + BoneColumns(title, width - 2, width));
        var start = ShownButtons.Find(run.World, "Start").ScreenRect;
        // Y grows downwards, so a larger Y than the band's end means below it.
        Assert.True(start.Y > band.YMax && start.YMax <= height, $"Start ({start}) below the title ({band})");
    }

    [Fact]
    public void The_credits_panel_leaves_the_umbrel_heading_whole()
    {
        const int W = 960, H = 540;
        using var run = WindowRun.Scene(GameBuildList.Create(), "Menu", W, H);
        run.Step(5);
        // Start comes first because the picture of the main choices, heading without panel, is
        // what the credits picture is measured against.
        run.Press.ClickButton("Start");
        var main = run.Frame(3);
        run.Press.ClickButton("Credits");
        var credits = run.Frame(3);
        WindowRun.Save(main, "menu-main-choices");
        WindowRun.Save(credits, "menu-credits");
        var panel = run.OnWindow(w => MenuLayout.Place(w.Screen, w.FindIncludingInactive("credits")!.GetComponent<MenuPanel>()!.Area));
        // The heading's pixels above the panel are all it has: the panel hides none of them.
        float s = H / 720f;
        // At 540 high, s is 0.75: the region starts at row 30 and its height ends it at the
        // panel's top, over the middle third of the width. The next line counts the very same
        // region.
        int headingAlone = main.CountBrighter(W / 3, (int)(40 * s), W / 3, (int)(panel.Y - 40 * s), 0.6f);
        int headingWithPanel = credits.CountBrighter(W / 3, (int)(40 * s), W / 3, (int)(panel.Y - 40 * s), 0.6f);
        Assert.True(headingAlone > 300, $"the UMBREL heading shows ({headingAlone})");
        // Allows 3 percent either way, so 1000 pixels may become 970 to 1030.
        Assert.InRange(headingWithPanel, headingAlone * 0.97f, headingAlone * 1.03f);
        Assert.True(credits.CountBrighter((int)panel.X, (int)panel.Y, (int)panel.Width, (int)panel.Height, 0.5f) > 500, "the credits' text");
    }
}
