/*
 * Checks how the scene manager moves from scene A, index 0, to scene B, index 1, and how it
 * refuses targets it does not know. Start gives a host whose scene A holds a Heartbeat; its Beats
 * count one per Update and so prove that the old scene is still running. An accepted load takes
 * effect at the end of a frame, so tests compare the state before and after Step. An asynchronous
 * load can also be held back through the operation it returns.
 */
using Umbrel.Engine.Core;
using Umbrel.Engine.Hosting;
using Umbrel.Engine.Platform;
using Umbrel.Tests.Support;
using Xunit;

namespace Umbrel.Tests.Engine;

public sealed class SceneLoadingTests
{
    private sealed class Heartbeat : Behaviour
    {
        public int Beats;
        protected override void Update() => Beats++;
    }

    private static (HeadlessHost, Heartbeat) Start()
    {
        Heartbeat? h = null;
        var host = TestHost.Start(a => h = TestComponents.Add<Heartbeat>(a, "heart"), TestHost.AThenB, next: b => b.Create("b object"));
        host.Step(1);
        return (host, h!);
    }

    [Theory]
    [InlineData("index", "99")]
    [InlineData("index", "-1")]
    [InlineData("name", "Nowhere")]
    [InlineData("name", "")]
    [InlineData("async index", "2")]
    [InlineData("async name", "b")] // names are case-sensitive
    public void An_unknown_scene_logs_an_error_and_the_current_scene_keeps_running(string how, string target)
    {
        var (host, heart) = Start();
        using var _ = host;
        var world = host.World;
        // Brings both styles to one answer: a direct load returns false when refused, an
        // asynchronous one returns null in place of an operation. Index 2 is the first one past B.
        bool accepted = how switch
        {
            "index" => world.Scenes.LoadScene(int.Parse(target)),
            "name" => world.Scenes.LoadScene(target),
            "async index" => world.Scenes.LoadSceneAsync(int.Parse(target)) != null,
            _ => world.Scenes.LoadSceneAsync(target) != null,
        };
        Assert.False(accepted);
        Assert.Single(world.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains(target));
        int beats = heart.Beats;
        host.Step(3);
        Assert.Equal("A", world.Scenes.ActiveSceneName);
        Assert.Equal(0, world.Scenes.ActiveScene.BuildIndex);
        Assert.Equal(beats + 3, heart.Beats);
        Assert.False(heart.GameObject.IsDestroyed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_load_by_index_or_name_replaces_the_scene_at_the_end_of_the_frame(bool byName)
    {
        var (host, heart) = Start();
        using var _ = host;
        var world = host.World;
        Assert.True(byName ? world.Scenes.LoadScene("B") : world.Scenes.LoadScene(1));
        Assert.Equal("A", world.Scenes.ActiveSceneName);
        Assert.NotNull(world.Find("heart"));
        int beats = heart.Beats;
        host.Step(1);
        Assert.Equal(beats + 1, heart.Beats); // the old scene's last frame ran
        Assert.Equal("B", world.Scenes.ActiveSceneName);
        Assert.Equal(1, world.Scenes.ActiveScene.BuildIndex);
        Assert.True(heart.GameObject.IsDestroyed);
        Assert.Null(world.Find("heart"));
        Assert.NotNull(world.Find("b object"));
        // B is now the loaded scene and can be made active; A is still a known scene but no longer
        // loaded, so it is refused.
        Assert.True(world.Scenes.SetActiveScene("B"));
        Assert.False(world.Scenes.SetActiveScene("A"));
    }

    [Fact]
    public void An_asynchronous_load_holds_at_0_9_until_activation_is_allowed()
    {
        var (host, _) = Start();
        using var __ = host;
        var world = host.World;
        var op = world.Scenes.LoadSceneAsync("B")!;
        // Has to be set before the first step, or the load could go through to activation during
        // the loop.
        op.AllowSceneActivation = false;
        var progress = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            host.Step(1);
            progress.Add(op.Progress);
        }
        // Sorting must leave the list as it is, which means that progress never falls from one
        // frame to the next.
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.Equal(0.9f, progress[^1]);
        // Two equal readings at the end show that progress is held at 0.9 and not just passing
        // through it.
        Assert.Equal(0.9f, progress[^2]);
        Assert.False(op.IsDone);
        Assert.Equal("A", world.Scenes.ActiveSceneName);

        op.AllowSceneActivation = true;
        host.Step(1);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("B", world.Scenes.ActiveSceneName);
    }
}
