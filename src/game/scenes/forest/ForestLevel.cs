using System.Numerics;
using Umbrel.Engine.Audio;
using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Physics;
using Umbrel.Engine.Rendering;
using Umbrel.Engine.Scenes;
using Umbrel.Game.Ads;
using Umbrel.Game.Assets;
using Umbrel.Game.Doors;
using Umbrel.Game.LevelEvents.Forest;
using Umbrel.Game.PageHunt;
using Umbrel.Game.Player;

namespace Umbrel.Game.Scenes.Forest;

/// <summary>
/// The page-hunt forest: a 512 m square of dark hills and pines at night, eight pages on its
/// landmarks, the stalker, and behind the northern fences the clearing where the house stands.
/// </summary>
public static class ForestLevel
{
    /// <summary>Where the player starts, facing north into the forest.</summary>
    public static readonly Vector2 Start = new(256f, 36f);
    /// <summary>Where the stalker starts: some 200 m off to the east of the start, well out of the player's view. From
    /// there it walks up to wait beside the player, unseen, until the player turns to look or the hunt's teleports bring
    /// it round.</summary>
    public static readonly Vector2 StalkerStart = new(460f, 40f);
    /// <summary>The fences run east-west along this line and close the forest off from the house.</summary>
    public const float FenceZ = 420f;
    /// <summary>The house's clearing, kept free of trees.</summary>
    public static readonly Vector2 HouseSite = new(256f, 466f);
    public const float HouseClearing = 38f;
    /// <summary>The game-over screen's time before the menu comes back.</summary>
    public const float GameOverSeconds = 6f;

    public static float Ground(float x, float z) => GameAssets.GroundHeight(x, z);
    public static Vector3 OnGround(float x, float z, float lift = 0f) => new(x, Ground(x, z) + lift, z);

    public static void Build(Scene scene, bool vr)
    {
        // The load's time by part, for the benchmark's figures.
        var steps = scene.World.LoadSteps;
        Night(scene.World.RenderSettings);
        var terrain = Terrain(scene);
        steps.Part("terrain");
        var layout = new ForestLayout(scene);
        layout.Landmarks();
        steps.Part("landmarks");
        layout.Pages();
        steps.Part("pages");
        var fences = layout.Fences();
        layout.Trees();
        steps.Part("trees");
        layout.Rocks();
        steps.Part("rocks");
        var win = WinObjects.Build(scene);
        var house = ForestHouse.Build(scene);
        steps.Part("house");

        var ambience = scene.Create("Ambience").AddComponent<AudioSource>();
        ambience.Clip = GameAssets.ForestAmbience;
        ambience.Loop = true;
        ambience.Volume = 0.45f;
        ambience.PlayOnAwake = true;

        var musicObj = scene.Create("MusicManager");
        var musicSource = musicObj.AddComponent<AudioSource>();
        musicSource.Volume = 0.55f;
        var music = musicObj.AddComponent<MusicManager>();
        music.musicClips = GameAssets.HuntMusicTracks;
        music.umbrel = GameAssets.Sting;
        music.girl = GameAssets.MusicBoxMelody;
        music.final_sound = GameAssets.CreditsAmbience;

        var enemy = Stalker(scene, OnGround(StalkerStart.X, StalkerStart.Y, 1.5f));

        var overlay = scene.Create("StaticObject").AddComponent<ScreenOverlay>();
        overlay.Material = GameAssets.CreateStaticOverlayMaterial();
        overlay.Material.MainTextureScale = new Vector2(3f, 2f);
        // A little below white, so the forest still shows through half-strength static.
        overlay.Material.Color = new Color(0.78f, 0.78f, 0.8f, 0f);
        overlay.Order = 0;

        var hud = ForestHud.Build(scene);

        steps.Part("sounds and stalker");
        var rig = PlayerRig.Build(scene, OnGround(Start.X, Start.Y, 0.05f), 0f, vr);
        var player = rig.Player;
        // The player's look at doors (E held swings the one in view).
        rig.Camera.GameObject.AddComponent<Detection>();
        // Through the thinner fog of the forest the beam reaches some 25 m, where a trunk still shows, and a pale face farther.
        rig.Flashlight.Intensity = 2.6f;
        rig.Flashlight.Range = 40f;
        rig.Camera.ClearColor = ForestAtmosphere.FogBright;
        rig.Camera.GameObject.AddComponent<FogBackdrop>();
        if (rig.WalkControl != null) rig.WalkControl.Transform.SetParent(hud.RootUI.Transform);
        // The aiming dot goes with the rest of the HUD at the game over; the viewer's reticle serves in VR.
        if (!vr) scene.Create("AimDot", hud.RootUI.Transform).AddComponent<AimDot>();
        ForestScares.Build(scene, rig, win.Lamp);
        ForestHouseEvents.Build(scene, house, rig, win, terrain);
        steps.Part("player and events");

        var pickup = player.AddComponent<CollectPapers>();
        pickup.papersToWin = 8;
        pickup.paperSound = GameAssets.PageRustle;
        pickup.enemyScript = enemy.GetComponent<NPCMovement>();
        pickup.musicManagerScript = music;
        pickup.umbrel = enemy;
        pickup.lampara = win.Lamp;
        pickup.Sounder = win.Sounder;
        pickup.fence_one = fences.One;
        pickup.fence_two = fences.Two;
        pickup.missHint = player.AddComponent<PickupHint>();
        var w = win.Path;
        pickup.a = w[0]; pickup.b = w[1]; pickup.c = w[2]; pickup.d = w[3]; pickup.e = w[4]; pickup.f = w[5];
        pickup.g = w[6]; pickup.h = w[7]; pickup.i = w[8]; pickup.j = w[9]; pickup.k = w[10]; pickup.l = w[11];

        // The player's own voice: PlayerHealth screams through a source on the player object itself.
        player.AddComponent<AudioSource>();
        player.AddComponent<adreward>();
        var health = player.AddComponent<PlayerHealth>();
        health.staticRenderer = overlay;
        health.grito = GameAssets.Scream;
        health.anim = hud.GameOverAnimator;
        health.Umbrel = enemy;
        health.RootUI = hud.RootUI;
        health.thisplayer = player;
        health.box_repeat = hud.RepeatPanel;
        player.AddComponent<PlayerClampToWorld>();

        var gameOver = hud.GameOverAnimator.GameObject.AddComponent<GameOverManager>();
        gameOver.playerHealth = health;
        gameOver.restartDelay = GameOverSeconds;

        Ads(scene, vr);
        steps.Part("wiring and ads");
    }

    /// <summary>The level's ads: banner and interstitial in the normal variant, the 360-degree ad through its ad-call component in VR.</summary>
    private static void Ads(Scene scene, bool vr)
    {
        // Its picture shows at the death and after the third page; on the GPU from the start, its first showing costs nothing.
        scene.World.RenderSettings.PrepareGuiTexture(KolvHousePicture.Get());
        var ads = scene.Create("Ads");
        var placement = ads.AddComponent<admob>();
        placement.correctvr = vr;
        if (vr) placement.calladmanager = ads.AddComponent<CallAdManager>();
    }

    private static void Night(RenderSettings r)
    {
        r.Fog = true;
        r.FogColor = ForestAtmosphere.FogBright;
        r.FogDensity = ForestAtmosphere.FogBrightDensity;
        r.AmbientLight = new Color(0.018f, 0.02f, 0.032f);
    }

    private static GameObject Terrain(Scene scene)
    {
        var terrain = scene.Create("Terrain");
        terrain.AddComponent<Terrain>();
        terrain.AddComponent<TerrainCollider>().HeightField = GameAssets.ForestHeights;
        var chunks = GameAssets.ForestTerrainChunks;
        // A little lighter than the mud texture, so that the ground in the beam reads where the player is about to step.
        var ground = GameAssets.GroundMaterial.Clone();
        ground.Color = new Color(1.4f, 1.4f, 1.4f, 1f);
        for (int i = 0; i < chunks.Length; i++)
        {
            var r = scene.Create("ground", terrain.Transform).AddComponent<MeshRenderer>();
            r.Mesh = chunks[i];
            r.Material = ground;
            r.Static = true;
        }

        // A faint moon behind the clouds: enough to read the tree line, never enough to see by.
        var moon = scene.Create("Moon");
        moon.Transform.Rotation = Mathx.Euler(ForestAtmosphere.MoonElevation, ForestAtmosphere.MoonBearing + 180f, 0f);
        var light = moon.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = ForestAtmosphere.MoonBright;
        light.Intensity = ForestAtmosphere.MoonBrightIntensity;
        ForestAtmosphere.Build(scene, light);
        return terrain;
    }

    /// <summary>The Umbrel: a 3 m figure in a dark suit with a blank white head. Its object sits at the middle of its body.</summary>
    private static GameObject Stalker(Scene scene, Vector3 centre)
    {
        var enemy = scene.Create("Enemy");
        enemy.Transform.Position = centre;
        GameAssets.Stalker.Spawn(scene, "body", centre - new Vector3(0, 1.5f, 0), Quaternion.Identity, enemy.Transform, isStatic: false);
        var shape = enemy.AddComponent<CapsuleCollider>();
        shape.Radius = 0.35f;
        shape.Height = 3f;
        var body = enemy.AddComponent<Rigidbody>();
        body.Mass = 90f;
        body.FreezeRotation = true;
        var npc = enemy.AddComponent<NPCMovement>();
        npc.enemySightedSound = GameAssets.Sting;
        return enemy;
    }
}
