using System.Globalization;
using Umbrel.Game.Scenes;

namespace Umbrel.WindowTests.Flow;

[Collection("Window")]
public sealed class DebugPanelWindowTests
{
    private const int W = 960, H = 540;

    [Fact]
    public void In_the_forest_the_debug_panel_sits_below_the_score_and_its_frames_per_second_follow_its_frame_time()
    {
        using var run = WindowRun.Scene(GameBuildList.Create(), "MainBHouseWorking2", W, H);
        run.Step(30);
        var plain = run.Frame();
        run.Press.Tap(Key.F3);
        var shown = run.Frame(40);
        WindowRun.Save(shown, "debug-panel-forest");

        // The score label at the top right reads the same with the panel up, and the panel's dark box starts below it.
        var score = new Rect(W - 190, 8, 180, 36);
        int before = plain.CountBrighter((int)score.X, (int)score.Y, (int)score.Width, (int)score.Height, 0.55f);
        int after = shown.CountBrighter((int)score.X, (int)score.Y, (int)score.Width, (int)score.Height, 0.55f);
        Assert.True(before > 20 && after >= before * 0.9f, $"score label: {before} bright pixels without the panel, {after} with it");
        Assert.True(shown.CountBrighter(W - 400, 60, 390, 200, 0.5f) > 300, "the panel's text below the score");

        var renderer = run.World.Services.DebugPanel.Categories.Single(c => c.Category == "Renderer").Entries;
        float frameMs = float.Parse(renderer["frame ms"], CultureInfo.InvariantCulture);
        float fps = float.Parse(renderer["fps"], CultureInfo.InvariantCulture);
        float drawMs = float.Parse(renderer["draw ms"], CultureInfo.InvariantCulture);
        // The panel shows whole frames per second: within rounding of what its frame time gives.
        Assert.InRange(fps, 1000f / frameMs - 0.51f, 1000f / frameMs + 0.51f);
        Assert.True(drawMs <= frameMs * 1.01f, $"drawing ({drawMs} ms) fits in its frame ({frameMs} ms)");
    }
}
