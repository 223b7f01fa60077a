/*
 * Checks how SceneLoader and async_loadscene_b change scenes, by a delayed load or a background
 * one, and how the loading label blinks meanwhile. Build makes a scene with a hidden panel, a
 * label and a loader; the tests then call the loader's methods or release a key, step frames of
 * known length and read the active scene index. Load progress is visible only through the log, so
 * those tests clear the capture first and depend on the exact text of the lines.
 */
using Umbrel.Engine.Controls;
using Umbrel.Engine.Core;
using Umbrel.Engine.Hosting;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Rendering;
using Umbrel.Game.Flow;
using Umbrel.Tests.Support;
using Xunit;

namespace Umbrel.Tests.Flow;

public sealed class SceneLoaderTests
{
    /// <summary>
    /// Carries the host along with the objects under test; whoever calls Build disposes the host.
    /// </summary>
    private sealed record Loader(HeadlessHost Host, SceneLoader Component, GameObject Panel, TextLabel Text);

    /// <summary>
    /// The scene argument matters to Start_cor, which loads that index. The scene buttons go to
    /// indices of their own: scene_one opens 3 even when 5 is passed here.
    /// </summary>
    private static Loader Build(int scene = 0)
    {
        SceneLoader loader = null!;
        GameObject panel = null!;
        TextLabel text = null!;
        var host = TestHost.Start(s =>
        {
            panel = s.Create("loading");
            text = s.Create("text", panel.Transform).AddComponent<TextLabel>();
            text.Color = new Color(0.8f, 0.1f, 0.1f, 1f);
            // Hidden from the start, and the label with it as its child, so that a press visibly
            // opens it.
            panel.SetActive(false);
            loader = TestComponents.Add<SceneLoader>(s, "loader");
            loader.scene = scene;
            loader.loadingText = text;
            loader.loading = panel;
        }, TestHost.GameScenes);
        host.Step();
        return new Loader(host, loader, panel, text);
    }

    [Theory]
    [InlineData("scene_one", 3)]
    [InlineData("scene_two", 4)]
    [InlineData("scene_three", 9)]
    public void Scene_button_opens_the_panel_and_loads_half_a_second_later(string button, int index)
    {
        var (host, loader, panel, text) = Build();
        using var _ = host;
        // At 0.05 s a frame, the 4, 5 and 2 steps below reach 0.2, 0.45 and 0.55 s, either side of
        // the half second.
        host.FrameTime = 0.05f;
        // Looked up by name so that one theory covers the buttons; they must stay public and take
        // no arguments.
        var press = typeof(SceneLoader).GetMethod(button)!;
        press.Invoke(loader, null);
        Assert.True(panel.ActiveSelf);
        Assert.Equal("Cargando... Loading...", text.Text);
        host.Step(4); // 0.2 s: a second press only shows the panel again
        panel.SetActive(false);
        press.Invoke(loader, null);
        Assert.True(panel.ActiveSelf);
        host.Step(5); // 0.45 s
        Assert.Equal(0, host.ActiveIndex());
        int loads = 0;
        // Attached before the first load is due. The 20 frames that follow the scene change last a
        // full second, long enough for a load from the second press at 0.2 s to show up.
        host.World.Scenes.SceneLoaded += _ => loads++;
        host.Step(2); // past 0.5 s
        Assert.Equal(index, host.ActiveIndex());
        host.Step(20);
        Assert.Equal(1, loads);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 0.5f)]
    [InlineData(2f, 0f)]
    [InlineData(2.75f, 0.75f)]
    [InlineData(5.2f, 0.8f)]
    public void Blink_is_a_two_second_triangle_of_game_time_that_keeps_the_colour(float t, float alpha)
    {
        var label = new TextLabel { Color = new Color(0.8f, 0.1f, 0.1f, 1f) };
        // The alpha rises for a second and falls for a second: 1.5 gives 2 - 1.5 = 0.5, and 5.2 is
        // 1.2 into its cycle, which gives 0.8.
        LoadingText.Blink(label, t);
        Assert.Equal(alpha, label.Color.a, 4);
        Assert.Equal((0.8f, 0.1f, 0.1f), (label.Color.r, label.Color.g, label.Color.b));
    }

    [Fact]
    public void Label_blinks_from_the_press_on_and_not_before()
    {
        var (host, loader, _, text) = Build();
        using var _h = host;
        host.FrameTime = 0.01f;
        host.Step(30);
        Assert.Equal(1f, text.Color.a);
        loader.scene_two();
        for (int i = 0; i < 4; i++)
        {
            host.Step(10);
            // The phase comes from the world's game time and not from the moment of the press, so
            // the alpha may jump when the blinking begins.
            Assert.Equal(Mathx.PingPong(host.World.Time.GameTime, 1f), text.Color.a, 4);
        }
    }

    [Fact]
    public void Start_cor_logs_progress_every_frame_and_activates_at_point_nine()
    {
        var (host, loader, _, _) = Build(scene: 3);
        using var _h = host;
        var log = host.World.Log;
        log.ClearCapture();
        loader.Start_cor();
        // The first line is written inside the call itself, before any frame has run.
        Assert.Equal(new[] { "Progress: 0" }, log.Entries.Select(e => e.Text));
        var perFrame = new List<string[]>();
        // The cap of 20 frames ends the loop if the scene never changes; the index check below
        // then fails.
        while (host.ActiveIndex() == 0 && perFrame.Count < 20)
        {
            // Cleared before each step, so every array holds the lines of one frame only.
            log.ClearCapture();
            host.Step();
            perFrame.Add(log.Entries.Select(e => e.Text).ToArray());
        }
        Assert.Equal(3, host.ActiveIndex());
        Assert.All(perFrame, lines => Assert.Single(lines));
        var values = perFrame.Select(l => float.Parse(l[0]["Progress: ".Length..], System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        // Equal to its own sorted copy means that the progress never falls.
        Assert.Equal(values.OrderBy(v => v), values);
        // It lets the load in the frame it first reads 0.9, so that frame is the last.
        Assert.Equal("Progress: 0.9", perFrame[^1][0]);
        Assert.DoesNotContain("Progress: 0.9", perFrame.SkipLast(1).Select(l => l[0]));
    }

    [Fact]
    public void Activate_scene_lets_a_held_load_in_and_the_button_routine_finishes_it()
    {
        var (host, loader, _, _) = Build(scene: 5);
        using var _h = host;
        Assert.Equal(0, host.ActiveIndex());
        loader.ActivateScene(); // nothing held yet: nothing happens
        loader.scene_one(); // its routine ends at once without a held load; the direct load follows
        host.StepSeconds(0.6f);
        Assert.Equal(3, host.ActiveIndex());
    }

    [Fact]
    public void Space_release_starts_one_background_load_of_the_main_level()
    {
        async_loadscene_b loader = null!;
        TextLabel text = null!;
        using var host = TestHost.Start(s =>
        {
            text = s.Create("text").AddComponent<TextLabel>();
            text.Text = "Press Space";
            loader = TestComponents.Add<async_loadscene_b>(s, "async");
            loader.loadingText = text;
        }, TestHost.GameScenes);
        host.Step();
        host.Input.Hold(Key.Space);
        host.Step(5);
        Assert.False(loader.IsLoading);
        Assert.Equal("Press Space", text.Text);
        // Cleared just before the release, so the log checked at the end holds nothing but load
        // progress.
        host.World.Log.ClearCapture();
        host.Input.Release(Key.Space);
        host.Step();
        Assert.True(loader.IsLoading);
        Assert.Equal("Loading...", text.Text);
        host.Input.Hold(Key.Space);
        host.Step();
        host.Input.Release(Key.Space); // a second release starts nothing
        host.Step(8);
        Assert.Equal(1, host.ActiveIndex());
        Assert.Equal("MainBHouseWorking2", host.World.Scenes.ActiveSceneName);
        // One load writes these four lines; a second one started by the later release would add
        // more.
        Assert.Equal(new[] { "0", "0.3", "0.6", "0.9" }, host.World.Log.Entries.Select(e => e.Text));
    }
}
