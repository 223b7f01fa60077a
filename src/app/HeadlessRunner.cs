using Umbrel.Engine.Controls;
using Umbrel.Engine.Core;
using Umbrel.Engine.Scenes;

namespace Umbrel.App;

/// <summary>Runs the game without window or sound, each frame advancing the clock by the frame time.</summary>
public static class HeadlessRunner
{
    public static int Run(BuildList buildList, WorldOptions options, RunOptions run)
    {
        options.Input ??= new NoInput();
        using var world = new World(buildList, options);
        world.LoadSceneImmediately(run.StartScene);
        long frames = 0;
        while (!world.QuitRequested && (run.Frames == null || frames < run.Frames))
        {
            world.Frame(run.FrameTime);
            frames++;
        }
        world.Log.Info($"Headless run ended after {frames} frames in scene '{world.Scenes.ActiveSceneName}'.");
        return 0;
    }
}
