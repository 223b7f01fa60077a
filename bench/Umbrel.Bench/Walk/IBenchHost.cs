using Umbrel.Engine.Core;

namespace Umbrel.Bench.Walk;

/// <summary>Where the benchmark runs its world: headless on a fixed frame time, or in the game window.</summary>
public interface IBenchHost : IDisposable
{
    World World { get; }
    bool HasWindow { get; }
    void Frame(float seconds);
    /// <summary>GPU meshes, textures, render targets and batches the host holds (0 without a window).</summary>
    int GpuResources { get; }
    int AudioResources { get; }
    /// <summary>Draw calls of the last frame's main view (0 without a window).</summary>
    int DrawCalls { get; }
    /// <summary>Triangles of the last frame's main view (0 without a window).</summary>
    int Triangles { get; }
    /// <summary>Meshes and triangles drawn into the last frame's shadow map (0 without a window).</summary>
    int ShadowCasters { get; }
    int ShadowTriangles { get; }
    /// <summary>The last view's static triangles by level: full, lighter, lightest, far regions (empty without a window).</summary>
    int[] StaticLevelTriangles { get; }
    string Renderer { get; }
    /// <summary>Draws between flushes to the GPU (0 without a window).</summary>
    int FlushEvery { get; }

}
