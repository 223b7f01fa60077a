using Umbrel.Engine.Controls;
using Umbrel.Engine.Core;
using Umbrel.Engine.Scenes;
namespace Umbrel.Engine.Hosting;

/// <summary>A world run without window or sound, on a manual clock.</summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(BuildList buildList, WorldOptions? options = null, int startScene = 0)
    {
        options ??= new WorldOptions();
        if (options.Input == null) { Input = new ScriptedInput(); options.Input = Input; }
        else Input = options.Input as ScriptedInput ?? new ScriptedInput();
        World = new World(buildList, options);
        if (startScene >= 0) World.LoadSceneImmediately(startScene);
    }

    public World World { get; }
    public ScriptedInput Input { get; }
    public float FrameTime { get; set; } = 1f / 60f;

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="frameTime"/> seconds each (default: <see cref="FrameTime"/>).</summary>
    public void Step(int frames = 1, float? frameTime = null)
    {
        float dt = frameTime ?? FrameTime;
        for (int i = 0; i < frames && !World.QuitRequested; i++) World.Frame(dt);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of game time passed.</summary>
    public void StepSeconds(float seconds, float? frameTime = null)
    {
        float dt = frameTime ?? FrameTime;
        int frames = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        Step(frames, dt);
    }

    public void Dispose() => World.Dispose();
}
