using System.Numerics;
using Umbrel.Engine.Audio;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Physics;
using Umbrel.Engine.Rendering;

namespace Umbrel.Game.Assets;

/// <summary>
/// The game's generated content. Every member is made on first use from a fixed seed, then kept for
/// the rest of the run (also across scene loads), so the same level always looks and sounds the same
/// and loads fast. Safe to call from several threads; <see cref="WarmUpForest"/> makes the forest set
/// in parallel ahead of time.
///
/// Meshes, textures, clips and materials are shared: do not change them in place. Clone a material
/// (<see cref="Material.Clone"/>) before giving one object its own colour. Texture v runs down: uv
/// (0, 0) is the top-left pixel (row 0) of a <see cref="Texture2D"/>.
/// </summary>
public static class GameAssets
{
    public const int Seed = 1207;

    private static Lazy<T> L<T>(Func<T> make) => new(make, LazyThreadSafetyMode.ExecutionAndPublication);

    // ---- Forest ground ----

    private static readonly Lazy<HeightField> _heights = L(() => ForestTerrain.GenerateHeights(Seed));
    private static readonly Lazy<Mesh[]> _chunks = L(() => ForestTerrain.BuildChunks(ForestHeights, 16, Seed));
    private static readonly Lazy<Texture2D> _groundTex = L(() => ForestTextures.Ground(Seed + 1));
    // The forest floor only receives the flashlight's shadows: drawing it into the shadow map would cost much and show nothing.
    private static readonly Lazy<Material> _groundMat = L(() => new Material("ground", ShaderKind.Lit) { MainTexture = GroundTexture, CastsShadows = false });

    /// <summary>Heights of the 512 × 512 m forest (129 × 129 samples, 4 m apart), for the terrain collider and for placing things on the ground.</summary>
    public static HeightField ForestHeights => _heights.Value;
    /// <summary>The forest floor in 64 chunks of 64 × 64 m, all in the field's coordinates (put them at the terrain object's origin).</summary>
    public static Mesh[] ForestTerrainChunks => _chunks.Value;
    /// <summary>Mud, dark grass, leaves and needles; repeats every 8 m on the terrain's uv.</summary>
    public static Texture2D GroundTexture => _groundTex.Value;
    public static Material GroundMaterial => _groundMat.Value;

    /// <summary>Ground height at a world point of the forest (terrain at the origin).</summary>
    public static float GroundHeight(float x, float z) => ForestHeights.SampleHeight(x, z);

    // ---- Trees and rocks ----

    private static readonly Lazy<Texture2D> _barkPine = L(() => ForestTextures.Bark(Seed + 2, dead: false));
    private static readonly Lazy<Texture2D> _barkDead = L(() => ForestTextures.Bark(Seed + 3, dead: true));
    private static readonly Lazy<Texture2D> _needles = L(() => ForestTextures.Needles(Seed + 4));
    private static readonly Lazy<Texture2D> _rockTex = L(() => ForestTextures.Rock(Seed + 5));
    private static readonly Lazy<Material> _barkPineMat = L(() => Lit("bark_pine", _barkPine.Value));
    private static readonly Lazy<Material> _barkDeadMat = L(() => Lit("bark_dead", _barkDead.Value));
    private static readonly Lazy<Material> _needleMat = L(() => Lit("needles", _needles.Value, doubleSided: true));
    // The crowns' crossed cards at the fog's edge wear the outline of a layer of branches rather than the needles' tiles.
    private static readonly Lazy<Material> _needleCardMat = L(() =>
        new Material("needle_card", ShaderKind.Lit) { MainTexture = ForestTextures.NeedleCard(Seed + 17), DoubleSided = true, AlphaCutout = true });
    private static readonly Lazy<Material> _rockMat = L(() => Lit("rock", _rockTex.Value));

    private static readonly Lazy<Model[]> _pines = L(() => Variants(5, i =>
    {
        var (trunk, crown) = TreeMeshes.Pine(Seed + 100 + i);
        crown.Lod!.Lod!.LevelMaterial = _needleCardMat.Value;
        return new Model($"pine_{i}", new ModelPart("trunk", trunk, _barkPineMat.Value), new ModelPart("crown", crown, _needleMat.Value));
    }));
    private static readonly Lazy<Model[]> _deadTrees = L(() => Variants(3, i =>
        new Model($"dead_tree_{i}", new ModelPart("trunk", TreeMeshes.DeadTree(Seed + 200 + i), _barkDeadMat.Value))));
    private static readonly Lazy<Model[]> _rocks = L(() => Variants(4, i =>
        new Model($"rock_{i}", new ModelPart("rock", PropMeshes.Rock(Seed + 300 + i, 1.2f + i * 0.7f), _rockMat.Value))));

    /// <summary>Tall dark pines, 11 to 19 m, bare below 4 to 8 m: trunk and crown parts.</summary>
    public static Model[] Pines => _pines.Value;
    /// <summary>Bare dead trees, 8 to 14 m, pale crooked trunks with gnarled branches.</summary>
    public static Model[] DeadTrees => _deadTrees.Value;
    /// <summary>Boulders from about 1 to 3.5 m across, a quarter buried.</summary>
    public static Model[] Rocks => _rocks.Value;

    // ---- Landmarks ----

    private static readonly Lazy<Material> _concreteMat = L(() => Lit("concrete", PropTextures.Concrete(Seed + 6)));
    private static readonly Lazy<Material> _truckMat = L(() => Lit("truck_paint", PropTextures.RustyMetal(Seed + 7, new Color(0.2f, 0.26f, 0.22f), "rust_green")));
    private static readonly Lazy<Material> _tankMat = L(() => Lit("tank_metal", PropTextures.RustyMetal(Seed + 8, new Color(0.3f, 0.3f, 0.29f), "rust_grey")));
    private static readonly Lazy<Material> _roofMat = L(() => Lit("roof_metal", PropTextures.RustyMetal(Seed + 9, new Color(0.22f, 0.2f, 0.18f), "rust_roof")));
    private static readonly Lazy<Material> _planksMat = L(() => Lit("planks", PropTextures.Planks(Seed + 10)));
    private static readonly Lazy<Material> _bricksMat = L(() => Lit("bricks", PropTextures.Bricks(Seed + 11)));

    private static readonly Lazy<Model> _tunnel = L(() => new Model("tunnel", new ModelPart("tunnel", PropMeshes.Tunnel(), _concreteMat.Value)));
    private static readonly Lazy<Model> _truck = L(() => new Model("truck", new ModelPart("truck", PropMeshes.Truck(Seed + 400), _truckMat.Value)));
    private static readonly Lazy<Model> _tank = L(() => new Model("water_tank", new ModelPart("tank", PropMeshes.WaterTank(), _tankMat.Value)));
    private static readonly Lazy<Model> _wall = L(() => new Model("ruined_wall", new ModelPart("wall", PropMeshes.RuinedWall(Seed + 401), _bricksMat.Value)));
    private static readonly Lazy<Model> _fence = L(() => new Model("fence_segment", new ModelPart("fence", PropMeshes.FenceSegment(Seed + 402), _planksMat.Value)));
    private static readonly Lazy<Model> _shed = L(() =>
    {
        var (walls, roof) = PropMeshes.Shed();
        return new Model("shed", new ModelPart("walls", walls, _planksMat.Value), new ModelPart("roof", roof, _roofMat.Value));
    });

    /// <summary>A concrete arch tunnel, 14 m long along z, 4.4 m wide and high inside.</summary>
    public static Model Tunnel => _tunnel.Value;
    /// <summary>An abandoned box truck, about 7 × 2.5 × 3.7 m, front towards +z.</summary>
    public static Model Truck => _truck.Value;
    /// <summary>An elevated water tank on braced legs, about 10.5 m tall.</summary>
    public static Model WaterTank => _tank.Value;
    /// <summary>A broken brick wall, 8 m long along x, up to 3.2 m high.</summary>
    public static Model RuinedWall => _wall.Value;
    /// <summary>A 4 m board fence piece along x, 2.4 m tall. For long fences over hills use <see cref="FenceAlongGround"/>.</summary>
    public static Model FenceSegment => _fence.Value;
    /// <summary>A small plank shed, 3 × 4 m, doorway in the +z wall.</summary>
    public static Model Shed => _shed.Value;
    public static Material PlanksMaterial => _planksMat.Value;
    /// <summary>Old red bricks with dark mortar; repeats every 2 m on box uvs of 0.5 per metre.</summary>
    public static Material BricksMaterial => _bricksMat.Value;
    public static Material ConcreteMaterial => _concreteMat.Value;

    /// <summary>
    /// A board fence in the forest from one ground point (x, z) to another, following the terrain;
    /// one mesh, placed with the terrain's origin. Not cached: each call builds a new run.
    /// </summary>
    public static Model FenceAlongGround(Vector2 from, Vector2 to, string name)
    {
        // In pieces of at most 16 m, each culled on its own: a run's 250 m would be drawn whole wherever a bit of it shows.
        int pieces = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(from, to) / FencePiece));
        var parts = new ModelPart[pieces];
        int seed = Seed + name.Length * 13 + (int)from.X;
        for (int i = 0; i < pieces; i++)
        {
            var a = Vector2.Lerp(from, to, i / (float)pieces);
            var b = Vector2.Lerp(from, to, (i + 1) / (float)pieces);
            parts[i] = new ModelPart($"fence_{i}", PropMeshes.FenceRun(a, b, GroundHeight, seed + i * 7, $"{name}_{i}", firstPost: i == 0), _planksMat.Value);
        }
        return new Model(name, parts);
    }

    private const float FencePiece = 16f;

    // ---- The stalker ----

    // The pale head glows the least bit: in the dark past the flashlight's reach it is the one thing of the figure that shows.
    private static readonly Lazy<Model> _stalker = L(() => new Model("stalker",
        new ModelPart("body", StalkerMesh.Build(), new Material("stalker", ShaderKind.Lit) { Color = Color.White }),
        new ModelPart("head", StalkerMesh.BuildHead(),
            new Material("stalker_head", ShaderKind.Emissive) { Color = Color.White, Emission = new Color(0.11f, 0.11f, 0.115f) })));

    /// <summary>The stalker, 3 m tall, vertex-coloured (dark suit, white head and hands), feet at the origin, facing +z;
    /// the head a part of its own.</summary>
    public static Model Stalker => _stalker.Value;

    // ---- Pages ----

    private static readonly Lazy<Mesh> _sheet = L(PageArt.SheetMesh);
    private static readonly Lazy<Texture2D[]> _pageTex = L(() => Variants(PageArt.Count, i => PageArt.Page(i, Seed + 500)));
    private static readonly Lazy<Model[]> _pages = L(() => Variants(PageArt.Count, i =>
        new Model($"page_{i + 1}", new ModelPart("page", _sheet.Value, Lit($"page_{i + 1}", _pageTex.Value[i])))));

    /// <summary>The eight page pictures (384 × 544), each with its own scrawl; see <see cref="PageArt.Messages"/>.</summary>
    public static Texture2D[] PageTextures => _pageTex.Value;
    /// <summary>The eight pages as 0.21 × 0.297 m sheets facing +z, centred on the origin.</summary>
    public static Model[] Pages => _pages.Value;

    // ---- Static ----

    private static readonly Lazy<Texture2D> _static = L(() => StaticNoise.Build(Seed + 12));

    /// <summary>Tiling grey static with scanlines, 256 × 256.</summary>
    public static Texture2D StaticTexture => _static.Value;

    /// <summary>
    /// A new material for a static overlay: unlit, no fog, blended by its colour's alpha (starting at 0,
    /// invisible). Each call gives a fresh material, since the overlay's alpha and offset change per scene.
    /// </summary>
    public static Material CreateStaticOverlayMaterial() => new("static", ShaderKind.UnlitNoFog)
    {
        MainTexture = StaticTexture, Transparent = true, Color = new Color(1f, 1f, 1f, 0f),
    };

    // ---- Sound ----

    private static readonly Lazy<AudioClip[]> _music = L(() => Variants(HuntMusic.TrackCount, i => HuntMusic.Track(i, Seed + 600 + i)));
    private static readonly Lazy<AudioClip> _sting = L(() => HuntSounds.Sting(Seed + 610));
    private static readonly Lazy<AudioClip> _scream = L(() => HuntSounds.Scream(Seed + 611));
    private static readonly Lazy<AudioClip> _rustle = L(() => HuntSounds.PageRustle(Seed + 612));
    private static readonly Lazy<AudioClip[]> _steps = L(() => Variants(4, i => HuntSounds.Footstep(Seed + 620 + i, i)));
    private static readonly Lazy<AudioClip> _ambience = L(() => HuntSounds.ForestAmbience(Seed + 613));
    private static readonly Lazy<AudioClip[]> _breaths = L(() => Variants(2, i => HuntSounds.Breath(Seed + 630 + i, i)));

    /// <summary>The hunt's looping music, 22050 Hz mono, each 24 to 30 s: drone, pulse, pad, heartbeat, whispers.</summary>
    public static AudioClip[] HuntMusicTracks => _music.Value;
    /// <summary>The stalker's sting when it is first seen: sudden, harsh, 2.8 s.</summary>
    public static AudioClip Sting => _sting.Value;
    /// <summary>The player's scream at death, 2.4 s.</summary>
    public static AudioClip Scream => _scream.Value;
    /// <summary>A page being taken, 0.75 s.</summary>
    public static AudioClip PageRustle => _rustle.Value;
    /// <summary>Four footsteps on leaves and dirt, about 0.4 s each.</summary>
    public static AudioClip[] Footsteps => _steps.Value;
    /// <summary>Wind, crickets and a distant owl; loops, 30 s.</summary>
    public static AudioClip ForestAmbience => _ambience.Value;
    /// <summary>Two frightened breaths, about 3 s each.</summary>
    public static AudioClip[] Breaths => _breaths.Value;

    // ---- Scares and switches ----

    private static readonly Lazy<Texture2D[]> _flashes = L(() => Variants(ScareArt.FlashCount, i => ScareArt.Flash(i, Seed + 900 + i)));
    private static readonly Lazy<Texture2D> _ghast = L(() => ScareArt.GhastCutout(Seed + 910));
    private static readonly Lazy<AudioClip> _flashShriek = L(() => ScareSounds.Shriek(Seed + 911, 1.6f, "flash_shriek"));
    private static readonly Lazy<AudioClip> _ghastShriek = L(() => ScareSounds.Shriek(Seed + 912, 0.78f, "ghast_shriek"));
    private static readonly Lazy<AudioClip> _click = L(() => ScareSounds.SwitchClick(Seed + 913));

    /// <summary>The scare flash's pictures, 640 × 360: the stalker's blank face, the ghast, the figure among red trees.</summary>
    public static Texture2D[] ScareFlashes => _flashes.Value;
    /// <summary>The ghast's head on a clear ground that fades out at the edges, 256 × 320, for a picture in the world.</summary>
    public static Texture2D GhastPicture => _ghast.Value;
    /// <summary>The scare flash's shriek, 1.6 s.</summary>
    public static AudioClip FlashShriek => _flashShriek.Value;
    /// <summary>The ghast's shriek, 0.78 s: over by the time its picture goes.</summary>
    public static AudioClip GhastShriek => _ghastShriek.Value;
    /// <summary>A wall switch snapping over, 0.12 s.</summary>
    public static AudioClip SwitchClick => _click.Value;

    // ---- The haunted house ----

    private static readonly Lazy<Material> _wallpaperMat = L(() => Lit("wallpaper", HouseTextures.Wallpaper(Seed + 13)));
    private static readonly Lazy<Material> _dimWallpaperMat = L(() =>
    {
        var m = _wallpaperMat.Value.Clone();
        m.Name = "wallpaper_dim";
        m.Color = new Color(0.5f, 0.46f, 0.42f);
        return m;
    });
    private static readonly Lazy<Material> _floorMat = L(() => new Material("floorboards", ShaderKind.Lit)
    { MainTexture = PropTextures.Planks(Seed + 14), Color = new Color(0.7f, 0.66f, 0.62f) });
    private static readonly Lazy<Material> _plainMat = L(() => new Material("vertex_coloured", ShaderKind.Lit));
    private static readonly Lazy<Material> _fabricMat = L(() => new Material("mattress", ShaderKind.Lit)
    { MainTexture = HouseTextures.StainedFabric(Seed + 15), Color = new Color(0.62f, 0.6f, 0.56f) });
    private static readonly Lazy<Material> _tvScreenMat = L(() => new Material("tv_screen", ShaderKind.UnlitNoFog) { MainTexture = StaticTexture });

    private static readonly Lazy<Model> _door = L(() => new Model("door", new ModelPart("door", HouseMeshes.Door(), _planksMat.Value)));
    private static readonly Lazy<Model> _doorMirrored = L(() => new Model("door_mirrored", new ModelPart("door", HouseMeshes.Door(hingeOnRight: true), _planksMat.Value)));
    private static readonly Lazy<Model> _key = L(() => new Model("key", new ModelPart("key", HouseMeshes.Key(), _plainMat.Value)));
    private static readonly Lazy<Model> _tv = L(() =>
    {
        var (cabinet, screen) = HouseMeshes.Television();
        return new Model("television", new ModelPart("cabinet", cabinet, _planksMat.Value), new ModelPart("screen", screen, _tvScreenMat.Value));
    });
    private static readonly Lazy<Model> _musicBox = L(() => new Model("music_box", new ModelPart("box", HouseMeshes.MusicBox(), _plainMat.Value)));
    private static readonly Lazy<Model> _bed = L(() =>
    {
        var (frame, mattress) = HouseMeshes.Bed();
        return new Model("bed", new ModelPart("frame", frame, _floorMat.Value), new ModelPart("mattress", mattress, _fabricMat.Value));
    });
    private static readonly Lazy<Model> _spider = L(() => new Model("spider", new ModelPart("spider", HouseMeshes.Spider(), _plainMat.Value)));

    /// <summary>A lit material that shows a mesh's own vertex colours.</summary>
    public static Material VertexColoured => _plainMat.Value;
    /// <summary>Faded, stained, peeling wallpaper for <see cref="HouseWall"/>; repeats every 2 m.</summary>
    public static Material WallpaperMaterial => _wallpaperMat.Value;
    /// <summary>The same paper gone dark with damp and age, for rooms lit by a bulb or a flashlight only.</summary>
    public static Material DimWallpaperMaterial => _dimWallpaperMat.Value;
    /// <summary>Dark floorboards for <see cref="HouseFloor"/>; repeats every 2 m.</summary>
    public static Material FloorMaterial => _floorMat.Value;
    /// <summary>A wall along x, centred, standing on y = 0, with doorways or windows cut in. Not cached: build each wall once in the scene.</summary>
    public static Model HouseWall(float width, float height, params WallOpening[] openings)
        => new("wall", new ModelPart("wall", HouseMeshes.Wall(width, height, 0.15f, openings), WallpaperMaterial));
    /// <summary>The same wall papered with <see cref="DimWallpaperMaterial"/>.</summary>
    public static Model DimHouseWall(float width, float height, params WallOpening[] openings)
        => new("wall", new ModelPart("wall", HouseMeshes.Wall(width, height, 0.15f, openings), DimWallpaperMaterial));
    /// <summary>A floor slab, top at y = 0, centred. Not cached.</summary>
    public static Model HouseFloor(float width, float depth)
        => new("floor", new ModelPart("floor", HouseMeshes.Floor(width, depth), FloorMaterial));
    /// <summary>
    /// A panelled door as a unit box centred on its origin: give its object the scale <see cref="DoorSize"/>
    /// (0.9 × 2.05 m, 5 cm thick) and a unit box collider. Width along x, knob towards +x, for a door hinged
    /// on its left (-x) edge.
    /// </summary>
    public static Model Door => _door.Value;
    /// <summary>The same door with its knob towards -x, for a door hinged on its right (+x) edge.</summary>
    public static Model DoorMirrored => _doorMirrored.Value;
    /// <summary>The scale of a door object, in metres: 0.9 wide, 2.05 tall, 5 cm thick.</summary>
    public static Vector3 DoorSize => HouseMeshes.DoorSize;
    /// <summary>An iron skeleton key, 12 cm, lying flat.</summary>
    public static Model Key => _key.Value;
    /// <summary>An old television on a stand; its "screen" part shows the static texture, unlit.</summary>
    public static Model Television => _tv.Value;
    /// <summary>A small wooden music box with its lid open.</summary>
    public static Model MusicBox => _musicBox.Value;
    /// <summary>A narrow old bed, 2 × 1 m, head towards -z, stained mattress.</summary>
    public static Model Bed => _bed.Value;
    /// <summary>A spider 12 cm across; scale the object up for the giant ones.</summary>
    public static Model Spider => _spider.Value;

    private static readonly Lazy<AudioClip> _creak = L(() => HouseSounds.DoorCreak(Seed + 700));
    private static readonly Lazy<AudioClip> _slam = L(() => HouseSounds.DoorSlam(Seed + 706));
    private static readonly Lazy<AudioClip> _musicBoxTune = L(() => HouseSounds.MusicBoxMelody(Seed + 701));
    private static readonly Lazy<AudioClip> _tvStatic = L(() => HouseSounds.TvStatic(Seed + 702));
    private static readonly Lazy<AudioClip> _siren = L(() => HouseSounds.Siren(Seed + 703));
    private static readonly Lazy<AudioClip> _skitter = L(() => HouseSounds.SpiderSkitter(Seed + 704));
    private static readonly Lazy<AudioClip> _credits = L(() => HouseSounds.CreditsAmbience(Seed + 705));

    private static readonly Lazy<AudioClip> _baby = L(() => HouseSounds.BabyCry(Seed + 710));
    private static readonly Lazy<AudioClip> _heart = L(() => HouseSounds.Heartbeat(Seed + 711));
    private static readonly Lazy<AudioClip> _reversed = L(() => HouseSounds.ReversedVoices(Seed + 712));

    /// <summary>A baby crying behind a wall, 6 s.</summary>
    public static AudioClip BabyCry => _baby.Value;
    /// <summary>A slow heavy heartbeat; loops, 4 s.</summary>
    public static AudioClip Heartbeat => _heart.Value;
    /// <summary>Voices played backwards in a ringing room; loops, 8 s.</summary>
    public static AudioClip ReversedVoices => _reversed.Value;
    /// <summary>A door opening on dry hinges, 2.2 s.</summary>
    public static AudioClip DoorCreak => _creak.Value;
    /// <summary>A door swung shut into its frame: latch, boom and rattle, 1.6 s.</summary>
    public static AudioClip DoorSlam => _slam.Value;
    /// <summary>The music box's slow minor tune; loops, 12 s.</summary>
    public static AudioClip MusicBoxMelody => _musicBoxTune.Value;
    /// <summary>A television's hiss, crackle and hum; loops, 8 s.</summary>
    public static AudioClip TvStatic => _tvStatic.Value;
    /// <summary>An ambulance siren coming closer, 12 s.</summary>
    public static AudioClip Siren => _siren.Value;
    /// <summary>Spiders running over boards; loops, 3 s.</summary>
    public static AudioClip SpiderSkitter => _skitter.Value;
    /// <summary>A slow sad pad with wind and a bell for the credits; loops, 32 s.</summary>
    public static AudioClip CreditsAmbience => _credits.Value;

    // ---- The drop bench ----

    private static readonly Lazy<Model> _crate = L(() => new Model("crate", new ModelPart("crate", BenchMeshes.Crate(0.6f), _planksMat.Value)));
    private static readonly Lazy<Model> _smallCrate = L(() => new Model("small_crate", new ModelPart("crate", BenchMeshes.Crate(0.42f), _planksMat.Value)));
    private static readonly Lazy<Material> _staveMat = L(() => new Material("barrel_staves", ShaderKind.Lit)
    { MainTexture = PropTextures.Planks(Seed + 16), Color = new Color(0.72f, 0.55f, 0.4f) });
    private static readonly Lazy<Model> _barrel = L(() => new Model("barrel", new ModelPart("barrel", BenchMeshes.Barrel(), _staveMat.Value)));
    private static readonly Lazy<Model> _bottle = L(() => new Model("bottle", new ModelPart("bottle", BenchMeshes.Bottle(), _plainMat.Value)));
    private static readonly Lazy<Model> _chair = L(() => new Model("chair", new ModelPart("chair", BenchMeshes.Chair(), _floorMat.Value)));
    private static readonly Lazy<AudioClip> _knock = L(() => HouseSounds.WoodKnock(Seed + 707));
    private static readonly Lazy<AudioClip> _barrelThud = L(() => HouseSounds.BarrelThud(Seed + 708));
    private static readonly Lazy<AudioClip> _clink = L(() => HouseSounds.GlassClink(Seed + 709));

    /// <summary>A plank crate, 0.6 m on a side, centred on its origin.</summary>
    public static Model Crate => _crate.Value;
    /// <summary>A smaller plank crate, 0.42 m.</summary>
    public static Model SmallCrate => _smallCrate.Value;
    /// <summary>A hooped barrel, 0.6 m across and 0.86 m tall, centred on its origin, its axis along y.</summary>
    public static Model Barrel => _barrel.Value;
    /// <summary>A green glass bottle, 31 cm, centred on its origin.</summary>
    public static Model Bottle => _bottle.Value;
    /// <summary>A kitchen chair, 0.94 m tall, centred on the middle of its bounds; see <see cref="BenchMeshes.ChairParts"/>.</summary>
    public static Model Chair => _chair.Value;
    /// <summary>Wood knocking on boards, 0.45 s.</summary>
    public static AudioClip WoodKnock => _knock.Value;
    /// <summary>A barrel's thud and ringing hoops, 0.9 s.</summary>
    public static AudioClip BarrelThud => _barrelThud.Value;
    /// <summary>A bottle's clink on the floor, 0.5 s.</summary>
    public static AudioClip GlassClink => _clink.Value;

    // ---- Menus ----

    private static readonly Lazy<Texture2D> _backdrop = L(() => MenuArt.Backdrop(Seed + 800));
    private static readonly Lazy<Texture2D> _title = L(() => MenuArt.Title(Seed + 801));
    private static readonly Lazy<Texture2D> _kolv = L(() => MenuArt.KolvTeaser(Seed + 802));

    /// <summary>The menu's night forest with the figure among the trees, 960 × 540.</summary>
    public static Texture2D MenuBackdrop => _backdrop.Value;
    /// <summary>The scrawled, dripping title on transparent ground, 1024 × 256.</summary>
    public static Texture2D MenuTitle => _title.Value;
    /// <summary>A poster for the companion game KOLV, 512 × 512.</summary>
    public static Texture2D KolvTeaser => _kolv.Value;

    /// <summary>Makes everything the house and its ending use, on several cores.</summary>
    public static void WarmUpHouse()
    {
        Parallel.Invoke(
            () => _ = WallpaperMaterial, () => _ = FloorMaterial, () => _ = Door, () => _ = DoorMirrored, () => _ = Key,
            () => _ = Television, () => _ = MusicBox, () => _ = Bed, () => _ = Spider,
            () => _ = DoorCreak, () => _ = DoorSlam, () => _ = MusicBoxMelody, () => _ = TvStatic, () => _ = Siren, () => _ = SpiderSkitter, () => _ = CreditsAmbience,
            () => _ = BabyCry, () => _ = Heartbeat, () => _ = ReversedVoices);
    }

    // ---- Warm-up ----

    /// <summary>Makes everything the forest uses, on several cores, and returns once it is all ready.</summary>
    public static void WarmUpForest()
    {
        Parallel.Invoke(
            () => _ = ForestTerrainChunks, () => _ = GroundMaterial,
            // The terrain's collision, which the load otherwise makes whole.
            () => TerrainCollider.Prepare(ForestHeights),
            () => _ = Pines, () => _ = DeadTrees, () => _ = Rocks,
            () => _ = Tunnel, () => _ = Truck, () => _ = WaterTank, () => _ = RuinedWall, () => _ = FenceSegment, () => _ = Shed,
            () => _ = Stalker, () => _ = Pages, () => _ = StaticTexture,
            () => _ = HuntMusicTracks, () => _ = Sting, () => _ = Scream, () => _ = PageRustle, () => _ = Footsteps,
            () => _ = ForestAmbience, () => _ = Breaths,
            () => _ = ScareFlashes, () => _ = GhastPicture, () => _ = FlashShriek, () => _ = GhastShriek, () => _ = SwitchClick,
            // The hunt's music manager holds these two from the house for its ending.
            () => _ = MusicBoxMelody, () => _ = CreditsAmbience,
            // The house in the clearing and its doors.
            () => _ = DimWallpaperMaterial, () => _ = FloorMaterial, () => _ = Door, () => _ = DoorMirrored, () => _ = Bed,
            () => _ = DoorCreak, () => _ = DoorSlam,
            // What the house's rooms and events hold: made at the load they were some 60 ms of it.
            () => _ = PlanksMaterial, () => _ = BricksMaterial, () => _ = VertexColoured,
            () => _ = Key, () => _ = Television, () => _ = MusicBox, () => _ = Spider, () => _ = Crate, () => _ = SmallCrate, () => _ = Chair,
            () => _ = WoodKnock, () => _ = ReversedVoices, () => _ = Heartbeat, () => _ = TvStatic, () => _ = SpiderSkitter,
            () => _ = Siren, () => _ = BabyCry,
            // The house ad's picture, shown at the player's death and after the third page.
            () => _ = Ads.KolvHousePicture.Get());
    }

    /// <summary>What the forest draws, for the host to upload ahead while the menu is up (call once the forest is warmed
    /// up, or it is made here): the models' meshes and textures, the overlays, the scares and the house ad's picture.</summary>
    public static void ForestDrawn(List<Texture2D> textures, List<Mesh> meshes)
    {
        void Add(Model m)
        {
            foreach (var part in m.Parts)
            {
                meshes.Add(part.Mesh);
                if (part.Material.MainTexture is { } t) textures.Add(t);
            }
        }
        if (GroundMaterial.MainTexture is { } ground) textures.Add(ground);
        foreach (var set in new[] { Pines, DeadTrees, Rocks, Pages })
            foreach (var m in set) Add(m);
        foreach (var m in new[] { Tunnel, Truck, WaterTank, RuinedWall, FenceSegment, Shed, Stalker, Door, DoorMirrored, Bed }) Add(m);
        foreach (var material in new[] { DimWallpaperMaterial, FloorMaterial })
            if (material.MainTexture is { } t) textures.Add(t);
        textures.Add(StaticTexture);
        textures.AddRange(ScareFlashes);
        textures.Add(GhastPicture);
        textures.Add(Ads.KolvHousePicture.Get());
    }

    private static T[] Variants<T>(int count, Func<int, T> make)
    {
        var a = new T[count];
        Parallel.For(0, count, i => a[i] = make(i));
        return a;
    }

    private static Material Lit(string name, Texture2D texture, bool doubleSided = false)
        => new(name, ShaderKind.Lit) { MainTexture = texture, DoubleSided = doubleSided };
}
