/*
 * Passes each frame's length straight to a world it creates and owns, and reports zero for figures
 * only a renderer could supply.
 */
using Umbrel.Engine.Core;
using Umbrel.Engine.Scenes;

namespace Umbrel.Bench.Walk;

/// <summary>The benchmark's world with no window and no sound.</summary>
internal sealed class HeadlessBenchHost : IBenchHost
{
    /// <summary>
    /// Requests the start scene before returning, ahead of any call to Frame.
    /// </summary>
    public HeadlessBenchHost(BuildList buildList, WorldOptions options, int startScene)
    {
        World = new World(buildList, options);
        World.LoadSceneImmediately(startScene);
    }

    public World World { get; }
    public bool HasWindow => false;
    public void Frame(float seconds) => World.Frame(seconds);
    public int GpuResources => 0;
    public int DrawCalls => 0;
    public int Triangles => 0;
    public int ShadowCasters => 0;
    public int ShadowTriangles => 0;
    /// <summary>
    /// Created once with the host, so reading it every frame allocates nothing.
    /// </summary>
    public int[] StaticLevelTriangles { get; } = [];
    /// <summary>
    /// Read live from the audio backend, unlike the fixed GPU zero.
    /// </summary>
    public int AudioResources => World.Audio.Backend.HeldResources;
    public string Renderer => "none (headless)";
    public int FlushEvery => 0;
    public void Dispose() => World.Dispose();
}
