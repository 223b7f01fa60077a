/*
 * Builds the stairwell's materials, meshes, shock image and sounds one time each and hands out the
 * same instance afterwards. Private lazy fields hold the recipes, and each public property reads
 * its field's Value, which runs the recipe on the first read and returns the stored result later.
 * The generators live in the texture, mesh, sound and art classes; here they only get their seeds,
 * sizes and colours. WarmUp reads many of the properties in parallel ahead of time, so the cost
 * need not fall on the first use in play. No call order is needed, since a property builds its
 * asset whether or not WarmUp has run.
 */
using Umbrel.Engine.Audio;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Rendering;

namespace Umbrel.Game.Assets;

/// <summary>
/// What the stairway is made of, generated on first use from fixed seeds and kept for the run, like
/// <see cref="GameAssets"/>. Shared: clone a material before changing it on one object.
/// </summary>
public static class StairwayAssets
{
    /// <summary>
    /// Base for the offsets below. Seeded recipes add their own offset, so changing one asset's
    /// offset leaves the others as they were, while changing this base alters all the seeded ones.
    /// </summary>
    public const int Seed = GameAssets.Seed + 1000;

    /// <summary>
    /// With this mode one thread runs the recipe while others asking for the same value wait for
    /// it, so WarmUp and a first read elsewhere cannot build it twice. An exception from the recipe
    /// is kept too, and later reads throw it again instead of retrying.
    /// </summary>
    private static Lazy<T> L<T>(Func<T> make) => new(make, LazyThreadSafetyMode.ExecutionAndPublication);

    private static readonly Lazy<Material> _wall = L(() => new Material("stairwell_wall", ShaderKind.Lit) { MainTexture = StairwayTextures.Wall(Seed + 1) });
    private static readonly Lazy<Material> _concrete = L(() => new Material("stair_concrete", ShaderKind.Lit) { MainTexture = StairwayTextures.Steps(Seed + 2) });
    private static readonly Lazy<Material> _metal = L(() => new Material("rail_metal", ShaderKind.Lit)
    { MainTexture = PropTextures.RustyMetal(Seed + 3, new Color(0.13f, 0.16f, 0.14f), "rail_paint") });
    private static readonly Lazy<Material> _door = L(() => new Material("fire_door", ShaderKind.Lit)
    { MainTexture = PropTextures.RustyMetal(Seed + 4, new Color(0.4f, 0.12f, 0.09f), "door_paint") });
    /// <summary>
    /// The scale shrinks the plate's 0 to 1 texture coordinates to one cell of the sheet, so a
    /// texture offset in whole cells picks the number shown.
    /// </summary>
    private static readonly Lazy<Material> _signs = L(() => new Material("floor_signs", ShaderKind.Lit)
    { MainTexture = StairwayTextures.FloorSigns(Seed + 5), MainTextureScale = new(1f / StairwayTextures.SignColumns, 1f / StairwayTextures.SignRows) });
    private static readonly Lazy<Material> _warning = L(() => new Material("warning_scrawl", ShaderKind.Lit)
    { MainTexture = StairwayTextures.Warning(Seed + 6), Transparent = true });
    private static readonly Lazy<Material> _litGlass = L(() => new Material("lamp_lit", ShaderKind.Emissive)
    { Color = new Color(1f, 0.85f, 0.6f), Emission = new Color(1f, 0.8f, 0.5f) });
    private static readonly Lazy<Material> _deadGlass = L(() => new Material("lamp_dead", ShaderKind.Lit) { Color = new Color(0.16f, 0.15f, 0.13f) });
    private static readonly Lazy<Material> _dark = L(() => new Material("vertex_coloured", ShaderKind.Lit));
    private static readonly Lazy<Texture2D> _shock = L(() => ShockArt.Face(Seed + 7));

    public static Material WallMaterial => _wall.Value;
    public static Material ConcreteMaterial => _concrete.Value;
    public static Material MetalMaterial => _metal.Value;
    public static Material DoorMaterial => _door.Value;
    /// <summary>The floor plates; an object shows its own number through a clone with its cell as the texture offset.</summary>
    public static Material SignMaterial => _signs.Value;
    public static Material WarningMaterial => _warning.Value;
    public static Material LitGlassMaterial => _litGlass.Value;
    public static Material DeadGlassMaterial => _deadGlass.Value;
    /// <summary>Colour from the mesh's vertices only.</summary>
    public static Material VertexColouredMaterial => _dark.Value;
    /// <summary>The shock image, 1024 × 576, pale on black.</summary>
    public static Texture2D ShockImage => _shock.Value;

    /// <summary>
    /// Stairs and Walls have optional parameters, so they need a lambda to fit Func&lt;Mesh&gt;;
    /// methods without parameters, such as Railings, are passed directly.
    /// </summary>
    private static readonly Lazy<Mesh> _stairs = L(() => StairwayMeshes.Stairs());
    private static readonly Lazy<Mesh> _walls = L(() => StairwayMeshes.Walls());
    private static readonly Lazy<Mesh> _railings = L(StairwayMeshes.Railings);
    private static readonly Lazy<Mesh> _pipes = L(StairwayMeshes.Pipes);
    private static readonly Lazy<Mesh> _doorMesh = L(StairwayMeshes.FireDoor);
    /// <summary>
    /// The seed sets each plank's tilt and sideways shift, so the boards hang the same way in every
    /// run.
    /// </summary>
    private static readonly Lazy<Mesh> _boards = L(() => StairwayMeshes.BoardsAcross(Seed + 8));
    /// <summary>
    /// Cage and glass come from one build as separate meshes, so the glass can take a lit or dead
    /// material while the cage keeps its own.
    /// </summary>
    private static readonly Lazy<(Mesh Cage, Mesh Glass)> _lamp = L(StairwayMeshes.WallLamp);
    private static readonly Lazy<(Mesh Flex, Mesh Bulb)> _bulb = L(StairwayMeshes.HangingBulb);
    private static readonly Lazy<Mesh> _sign = L(() => StairwayMeshes.Plate(0.48f, 0.36f, "floor_sign"));
    private static readonly Lazy<Mesh> _scrawl = L(() => StairwayMeshes.Plate(1.7f, 0.85f, "warning"));

    public static Mesh Stairs => _stairs.Value;
    public static Mesh Walls => _walls.Value;
    public static Mesh Railings => _railings.Value;
    public static Mesh Pipes => _pipes.Value;
    public static Mesh FireDoor => _doorMesh.Value;
    public static Mesh Boards => _boards.Value;
    public static (Mesh Cage, Mesh Glass) WallLamp => _lamp.Value;
    public static (Mesh Flex, Mesh Bulb) HangingBulb => _bulb.Value;
    public static Mesh SignPlate => _sign.Value;
    public static Mesh WarningPlate => _scrawl.Value;

    /// <summary>
    /// Variant i uses Seed + 20 + i, so the four steps take offsets 20 to 23. More than ten
    /// variants would run into offset 30, used by the switch sound.
    /// </summary>
    private static readonly Lazy<AudioClip[]> _steps = L(() => Variants(4, i => StairwaySounds.StairStep(Seed + 20 + i, i)));
    private static readonly Lazy<AudioClip> _on = L(() => StairwaySounds.Switch(Seed + 30, on: true));
    private static readonly Lazy<AudioClip> _off = L(() => StairwaySounds.Switch(Seed + 31, on: false));
    private static readonly Lazy<AudioClip> _scare = L(() => StairwaySounds.Scare(Seed + 32));
    private static readonly Lazy<AudioClip> _buzz = L(() => StairwaySounds.LampBuzz(Seed + 33));
    private static readonly Lazy<AudioClip> _air = L(() => StairwaySounds.Ambience(Seed + 34));
    private static readonly Lazy<AudioClip> _music = L(() => StairwaySounds.Music(Seed + 35));

    /// <summary>Four steps on concrete with the stairwell's ring, under a second each.</summary>
    public static AudioClip[] Steps => _steps.Value;
    public static AudioClip FlashlightOn => _on.Value;
    public static AudioClip FlashlightOff => _off.Value;
    /// <summary>The jump scare's shriek and slam, 3 s.</summary>
    public static AudioClip Scare => _scare.Value;
    /// <summary>A failing lamp's hum; loops, 2 s.</summary>
    public static AudioClip LampBuzz => _buzz.Value;
    /// <summary>The stairwell's air: rumble, hum, drips, a groan; loops, 24 s.</summary>
    public static AudioClip Ambience => _air.Value;
    /// <summary>The level's music; loops, 40 s.</summary>
    public static AudioClip Music => _music.Value;

    /// <summary>Makes everything the stairway uses, on several cores.</summary>
    public static void WarmUp()
    {
        // Reading a property is what triggers its build; the value itself is discarded. The call
        // returns only when all the reads have finished, and failures surface together as an
        // AggregateException. Assets not listed are still built on their first read.
        Parallel.Invoke(
            () => _ = WallMaterial, () => _ = ConcreteMaterial, () => _ = MetalMaterial, () => _ = DoorMaterial, () => _ = SignMaterial,
            () => _ = WarningMaterial, () => _ = ShockImage, () => _ = Stairs, () => _ = Walls, () => _ = Railings, () => _ = Pipes,
            () => _ = FireDoor, () => _ = WallLamp, () => _ = HangingBulb, () => _ = Steps, () => _ = Scare, () => _ = LampBuzz,
            () => _ = Ambience, () => _ = Music, () => _ = FlashlightOn, () => _ = FlashlightOff);
    }

    /// <summary>
    /// Makes the variants in parallel but keeps their order: each index writes only its own slot,
    /// so a[2] is make(2) whichever finishes first. The make function must therefore tolerate
    /// concurrent calls. A count of zero gives an empty array.
    /// </summary>
    private static T[] Variants<T>(int count, Func<int, T> make)
    {
        var a = new T[count];
        Parallel.For(0, count, i => a[i] = make(i));
        return a;
    }
}
