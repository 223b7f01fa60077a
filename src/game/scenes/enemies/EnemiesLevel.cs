using System.Numerics;
using Umbrel.Engine.Audio;
using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Physics;
using Umbrel.Engine.Rendering;
using Umbrel.Engine.Scenes;
using Umbrel.Game.Ads;
using Umbrel.Game.Assets;
using Umbrel.Game.Flow;
using Umbrel.Game.PageHunt;
using Umbrel.Game.Player;

namespace Umbrel.Game.Scenes.Enemies;

/// <summary>
/// The enemy trail: an old service road up a wooded valley at night. The creeper that moves only
/// while unwatched follows the player from its clearing to the road's end, its gaze filling the view
/// with static; a hooded watcher turns after the player in its stone ring, the Umbrel flickers about
/// a clearing past the tunnel, and a black walker comes out of the fog near the end. The lantern at
/// the end leads into the forest; a player the creeper has drained goes back to the menu.
/// </summary>
public static class EnemiesLevel
{
    public const float StartZ = 8f;
    /// <summary>Where the creeper waits at first, far enough up the road to come out of the fog.</summary>
    public const float CreeperZ = 74f;
    public const float WatcherZ = 94f;
    public const float UmbrelZ = 168f;
    /// <summary>The volume that wakes the walker lies across the road here; the walker waits further up.</summary>
    public const float WalkerWakeZ = 212f;
    public const float WalkerZ = 238f;
    public const float EndZ = 262f;
    /// <summary>Build index the road's end leads to: the forest.</summary>
    public const int NextScene = 1;
    public const float GameOverSeconds = 6f;
    /// <summary>The creeper's object sits at the middle of its body.</summary>
    public const float CreeperCentre = EnemyMeshes.CreeperHeight * 0.5f;
    /// <summary>Layer that casts do not see: the level's trigger volumes go there, so no line of sight or feeler stops at them.</summary>
    private const int IgnoreRaycast = LayerMask.IgnoreRaycastLayer;

    public static void Build(Scene scene)
    {
        Night(scene);
        var layout = new EnemiesLayout(scene);
        layout.Ground();
        layout.Trailhead();
        layout.CreeperClearing();
        layout.StoneRing();
        layout.Tunnel();
        layout.UmbrelClearing();
        layout.RoadsEnd();
        layout.Woods();
        layout.Rocks();

        FlowScenery.Loop(scene, "Ambience", GameAssets.ForestAmbience, 0.4f);
        FlowScenery.Loop(scene, "Drone", EnemyAssets.RoadDrone, 0.5f);

        var hud = EnemiesHud.Build(scene);
        var start = EnemiesLayout.Road(StartZ, 0f, 0.05f);
        var rig = PlayerRig.Build(scene, start, EnemiesLayout.RoadYaw(StartZ), vr: false);
        var player = rig.Player;
        rig.Camera.ClearColor = scene.World.RenderSettings.FogColor;
        rig.WalkControl?.Transform.SetParent(hud.RootUI.Transform);
        // Whether the creeper is in view is what the level turns on: the dot shows where the eyes and the beam
        // point, and it goes with the rest of the HUD at the game over.
        scene.Create("AimDot", hud.RootUI.Transform).AddComponent<AimDot>();
        SightVolume(scene, player);
        var clamp = player.AddComponent<PlayerClampToWorld>();
        clamp.worldsizeMaxX = TrailTerrain.Width;
        clamp.worldsizeMaxZ = TrailTerrain.Length;
        clamp.edgeOfWorldBuffer = 3f;

        var creeper = Creeper(scene, rig.Camera.Transform);
        var screen = StaticScreen(scene, rig.Camera);
        Watcher(scene);
        TeleportingUmbrel(scene, player);
        Walker(scene, layout, player);
        ScareVolume(scene, "TunnelScare", EnemiesLayout.Road(TrailTerrain.TunnelZ, 0f, 1.5f), new Vector3(4.2f, 3f, 2f), player, EnemyAssets.TunnelClang);
        ScareVolume(scene, "ClearingScare", EnemiesLayout.Road(UmbrelZ - 16f, 0f, 1.5f), new Vector3(10f, 3f, 2f), player, GameAssets.Sting);
        End(scene);

        // Lost: the creeper's count runs out, and the player's own health ends the night.
        player.AddComponent<AudioSource>();
        player.AddComponent<adreward>();
        var health = player.AddComponent<PlayerHealth>();
        health.staticRenderer = screen;
        health.grito = GameAssets.Scream;
        health.anim = hud.GameOverAnimator;
        health.Umbrel = creeper.GameObject;
        health.RootUI = hud.RootUI;
        health.thisplayer = player;
        health.box_repeat = hud.RepeatPanel;
        var link = player.AddComponent<EnemyHealthLink>();
        link.enemy = creeper;
        link.playerHealth = health;
        var gameOver = hud.GameOverAnimator.GameObject.AddComponent<GameOverManager>();
        gameOver.playerHealth = health;
        gameOver.restartDelay = GameOverSeconds;
    }

    private static void Night(Scene scene)
    {
        var rs = scene.World.RenderSettings;
        // A grey-green valley mist, thinner than the forest's blue night but closing in just the same.
        rs.Fog = true;
        rs.FogColor = new Color(0.022f, 0.027f, 0.026f);
        rs.FogDensity = 0.036f;
        rs.AmbientLight = new Color(0.02f, 0.023f, 0.026f);
        var moon = FlowScenery.Moon(scene, 0.08f);
        moon.Color = new Color(0.5f, 0.6f, 0.62f);
    }

    /// <summary>The volume around the player that the creeper's line of sight must reach: it is named "Trigger".</summary>
    internal static GameObject SightVolume(Scene scene, GameObject player)
    {
        var sight = scene.Create("Trigger", player.Transform);
        var box = sight.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // Wider than the capsule and reaching below the feet, so a line from up the road meets it before the ground.
        box.Center = new Vector3(0, 0.9f, 0);
        box.Size = new Vector3(2.4f, 2.6f, 2.4f);
        return sight;
    }

    /// <summary>The creeper, watching <paramref name="view"/>: the camera, so that what counts as looking at it is what the screen shows
    /// (the body only turns left and right; a player looking up into the trees does not see the road).</summary>
    private static EnemyScript Creeper(Scene scene, Transform view)
    {
        var at = EnemiesLayout.Road(CreeperZ, 0f, CreeperCentre);
        var go = scene.Create("Enemy");
        go.Transform.Position = at;
        go.Transform.Rotation = Mathx.Euler(0, EnemiesLayout.RoadYaw(CreeperZ) + 180f, 0);
        EnemyAssets.Creeper.Spawn(scene, "body", at - new Vector3(0, CreeperCentre, 0), go.Transform.Rotation, go.Transform, isStatic: false);
        var shape = go.AddComponent<CapsuleCollider>();
        shape.Radius = 0.35f;
        shape.Height = EnemyMeshes.CreeperHeight;
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 80f;
        body.FreezeRotation = true;
        var enemy = go.AddComponent<EnemyScript>();
        enemy.thePlayer = view;
        enemy.enemySightedSFX = EnemyAssets.CreeperScreech;
        // Slower than a walking player, it comes right up behind one who never looks back,
        // and it takes a little over eight seconds of staring to drain a full count.
        enemy.speed = 4f;
        enemy.followDistance = 7f;
        enemy.maxVisibleDistance = 25f;
        enemy.damage = 12f;
        return enemy;
    }

    private static MeshRenderer StaticScreen(Scene scene, Camera camera)
    {
        var go = scene.Create("StaticObject", camera.Transform);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Material = GameAssets.CreateStaticOverlayMaterial();
        renderer.Material.MainTextureScale = new Vector2(4f, 2.5f);
        var screen = go.AddComponent<StaticScreen>();
        screen.theCamera = camera;
        // Just past the near plane, so no wall the player stands against comes in front of it.
        screen.distance = 0.15f;
        return renderer;
    }

    private static void Watcher(Scene scene)
    {
        var (at, _) = TrailTerrain.Clearings[2];
        var go = EnemyAssets.Watcher.Spawn(scene, "Watcher", EnemiesLayout.On(at.X, at.Y, -0.05f), Mathx.Euler(0, 250f, 0), isStatic: false);
        var shape = go.AddComponent<CapsuleCollider>();
        shape.Radius = 0.45f;
        shape.Height = 2.4f;
        shape.Center = new Vector3(0, 1.2f, 0);
        go.AddComponent<AI>();
        // A cold light low in the ring, so the robe shows against the stones.
        FlowScenery.Lamp(scene, "WatcherGlow", EnemiesLayout.On(at.X, at.Y, 0.4f) + new Vector3(-1.2f, 0, -1.2f), new Color(0.5f, 0.6f, 0.75f), 0.5f, 6f);
    }

    private static void TeleportingUmbrel(Scene scene, GameObject player)
    {
        var (at, r) = TrailTerrain.Clearings[3];
        float lowest = float.MaxValue;
        for (float z = at.Y - 10f; z <= at.Y + 10f; z += 2f)
            for (float x = at.X - r + 4f; x <= at.X + r - 4f; x += 2f)
                lowest = MathF.Min(lowest, EnemyAssets.GroundHeight(x, z));
        var go = GameAssets.Stalker.Spawn(scene, "Umbrel", new Vector3(at.X + 10f, lowest, at.Y + 6f), Mathx.Euler(0, 200f, 0), isStatic: false);
        var teleport = go.AddComponent<BasicUmbrelTeleport>();
        teleport.player = player.Transform;
        teleport.spawnOrgin = new Vector3(at.X - r + 4f, lowest - 0.1f, at.Y - 10f);
        teleport.maximum = new Vector3(at.X + r - 4f, lowest, at.Y + 10f);
        teleport.spawnRate = 3f;
        teleport.distanceToPlayer = 14f;
        var whisper = go.AddComponent<AudioSource>();
        whisper.Clip = EnemyAssets.Whispers;
        whisper.SpatialBlend = 1f;
        whisper.MinDistance = 3f;
        whisper.MaxDistance = 30f;
        whisper.Volume = 1.2f;
    }

    private static void Walker(Scene scene, EnemiesLayout layout, GameObject player)
    {
        // The walker's lantern goes out with it.
        var lantern = layout.Lantern(EnemiesLayout.Road(WalkerZ + 2f, 2.4f), new Color(0.95f, 0.5f, 0.3f), 1.6f, 11f, "WalkerLantern");
        var go = EnemyAssets.Walker.Spawn(scene, "Walker", EnemiesLayout.Road(WalkerZ, 0f, 0f), Mathx.Euler(0, 180f, 0), isStatic: false);
        var walk = go.AddComponent<EnemyMove>();
        walk.Player = player.Transform;
        walk.MoveSpeed = 3.2f;
        walk.monsterinit = lantern;
        go.SetActive(false);
        // Pale mist behind it, for the black figure to stand out against.
        FlowScenery.FogBanks(scene, EnemiesLayout.Road(WalkerZ + 4f), 2, 44f, 3.5f, 3f, 0.24f);

        var wake = ScareVolume(scene, "WalkerScare", EnemiesLayout.Road(WalkerWakeZ, 0f, 1.5f), new Vector3(14f, 3f, 2f), player, EnemyAssets.Shriek);
        wake.AddComponent<WakeOnEnter>().objects = new[] { go };
    }

    /// <summary>A volume across the road that plays a scare sound whenever the player walks into it.</summary>
    private static GameObject ScareVolume(Scene scene, string name, Vector3 centre, Vector3 size, GameObject player, AudioClip clip)
    {
        var go = scene.Create(name);
        go.Layer = IgnoreRaycast;
        go.Transform.Position = centre;
        go.Transform.Rotation = Mathx.Euler(0, EnemiesLayout.RoadYaw(centre.Z), 0);
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        go.AddComponent<AudioSource>().Volume = 0.9f;
        var sound = go.AddComponent<EnemySound>();
        sound.Player = player;
        sound.scareSound = clip;
        return go;
    }

    private static void End(Scene scene)
    {
        var go = scene.Create("RoadsEnd");
        go.Layer = IgnoreRaycast;
        go.Transform.Position = EnemiesLayout.Road(EndZ, 0f, 1.5f);
        go.Transform.Rotation = Mathx.Euler(0, EnemiesLayout.RoadYaw(EndZ), 0);
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(16f, 4f, 2f);
        go.AddComponent<final_beta_normal>().scene = NextScene;
    }
}
