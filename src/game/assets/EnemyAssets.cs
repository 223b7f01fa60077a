using Umbrel.Engine.Audio;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Physics;
using Umbrel.Engine.Rendering;

namespace Umbrel.Game.Assets;

/// <summary>
/// The enemy trail's own content, made on first use from fixed seeds and kept for the run, like
/// <see cref="GameAssets"/> (whose trees, rocks, tunnel, stalker and static the trail shares).
/// </summary>
public static class EnemyAssets
{
    public const int Seed = GameAssets.Seed + 2000;

    private static Lazy<T> L<T>(Func<T> make) => new(make, LazyThreadSafetyMode.ExecutionAndPublication);

    // ---- Ground ----

    private static readonly Lazy<HeightField> _heights = L(() => TrailTerrain.GenerateHeights(Seed));
    private static readonly Lazy<Mesh[]> _chunks = L(() => TrailTerrain.BuildChunks(TrailHeights, Seed));

    /// <summary>Heights of the 120 × 280 m valley, 2 m apart.</summary>
    public static HeightField TrailHeights => _heights.Value;
    /// <summary>The valley floor with the road worn into it, in the field's coordinates.</summary>
    public static Mesh[] TrailChunks => _chunks.Value;
    public static float GroundHeight(float x, float z) => TrailHeights.SampleHeight(x, z);

    // ---- Figures ----

    // The creeper gives off the faintest pallor of its own, so the dark never hides it completely.
    private static readonly Lazy<Model> _creeper = L(() => new Model("creeper", new ModelPart("body", EnemyMeshes.Creeper(Seed + 1),
        new Material("creeper", ShaderKind.Emissive) { Emission = new Color(0.045f, 0.047f, 0.05f) })));
    private static readonly Lazy<Material> _watcherEyes = L(() => new Material("ember_eyes", ShaderKind.Unlit) { Color = new Color(1f, 0.38f, 0.12f) });
    private static readonly Lazy<Model> _watcher = L(() => new Model("watcher",
        new ModelPart("robe", EnemyMeshes.Watcher(Seed + 2), new Material("watcher", ShaderKind.Lit)),
        new ModelPart("eyes", EnemyMeshes.WatcherEyes(), _watcherEyes.Value)));
    private static readonly Lazy<Model> _walker = L(() => new Model("walker",
        new ModelPart("body", EnemyMeshes.Walker(Seed + 3), new Material("walker", ShaderKind.Lit)),
        new ModelPart("eyes", EnemyMeshes.WalkerEyes(), new Material("pale_eyes", ShaderKind.Unlit) { Color = new Color(0.9f, 0.92f, 1f) })));
    private static readonly Lazy<Model> _lantern = L(() =>
    {
        var (post, glass) = EnemyMeshes.LanternPost();
        return new Model("lantern", new ModelPart("post", post, GameAssets.PlanksMaterial),
            new ModelPart("glass", glass, new Material("lantern_glass", ShaderKind.Emissive) { Color = new Color(0.9f, 0.7f, 0.4f), Emission = new Color(0.9f, 0.55f, 0.25f) }));
    });

    /// <summary>The creeper, 2.2 m, hunched and grey, feet at the origin.</summary>
    public static Model Creeper => _creeper.Value;
    /// <summary>The hooded watcher, 2.45 m, with ember eyes.</summary>
    public static Model Watcher => _watcher.Value;
    /// <summary>The black walker in its hat, 2.15 m, with pale eyes.</summary>
    public static Model Walker => _walker.Value;
    /// <summary>A lit lantern hanging from a leaning post.</summary>
    public static Model Lantern => _lantern.Value;

    // ---- Sound ----

    private static readonly Lazy<AudioClip> _screech = L(() => EnemySounds.CreeperScreech(Seed + 10));
    private static readonly Lazy<AudioClip> _whispers = L(() => EnemySounds.Whispers(Seed + 11));
    private static readonly Lazy<AudioClip> _shriek = L(() => EnemySounds.Shriek(Seed + 12));
    private static readonly Lazy<AudioClip> _clang = L(() => EnemySounds.TunnelClang(Seed + 13));
    private static readonly Lazy<AudioClip> _drone = L(() => EnemySounds.RoadDrone(Seed + 14));

    /// <summary>The creeper's sting when it is caught in sight, 2.4 s.</summary>
    public static AudioClip CreeperScreech => _screech.Value;
    /// <summary>The Umbrel's whispering; loops, 7 s.</summary>
    public static AudioClip Whispers => _whispers.Value;
    /// <summary>A shriek among the trees, 2.6 s.</summary>
    public static AudioClip Shriek => _shriek.Value;
    /// <summary>Iron falling in the tunnel, 3.5 s.</summary>
    public static AudioClip TunnelClang => _clang.Value;
    /// <summary>The road's drone; loops, 24 s.</summary>
    public static AudioClip RoadDrone => _drone.Value;

    /// <summary>Makes the trail's own content on several cores.</summary>
    public static void WarmUp()
    {
        Parallel.Invoke(
            () => _ = TrailChunks, () => _ = Creeper, () => _ = Watcher, () => _ = Walker, () => _ = Lantern,
            () => _ = CreeperScreech, () => _ = Whispers, () => _ = Shriek, () => _ = TunnelClang, () => _ = RoadDrone);
    }
}
