namespace Umbrel.Bench.Walk;

/// <summary>How long each part of the benchmark runs.</summary>
public sealed class WalkPlan
{
    public const int MenuScene = 0;
    public const int MainLevel = 1;
    public const string EmptySceneName = "Bench Empty";

    public float WarmupSeconds { get; init; } = 5f;
    public float WalkSeconds { get; init; } = 60f;
    /// <summary>The longest the whole-hunt route walks before it gives up on the hunt ending.</summary>
    public float HuntSeconds { get; init; } = 300f;
    /// <summary>Time walked on after the hunt is lost or won, so what its end brings (the game-over screen, the ad) is measured.</summary>
    public float AfterEndSeconds { get; init; } = 6f;
    public int LoadCycles { get; init; } = 50;
    /// <summary>Time in "Menu" before the level is asked for.</summary>
    public float MenuSeconds { get; init; } = 2f;
    /// <summary>Frames the level runs in each load cycle, so its textures, meshes and sounds are really used.</summary>
    public int FramesPerCycle { get; init; } = 20;
    /// <summary>The seed when the command line gives none: every run walks the same night.</summary>
    public const int DefaultSeed = 8;
}
