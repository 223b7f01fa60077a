using System.Numerics;
using Umbrel.Engine.Audio;
using Umbrel.Engine.Core;
using Umbrel.Engine.Hosting;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Physics;
using Umbrel.Engine.Platform;
using Umbrel.Engine.Rendering;
using Umbrel.Engine.Scenes;
using Umbrel.Game.Ads;
using Umbrel.Game.PageHunt;
using Umbrel.Tests.Support;

namespace Umbrel.Tests.PageHunt;

/// <summary>
/// A small page-hunt scene on flat ground: the player (capsule, camera, health), the stalker and
/// the static overlay. Build index 1; index 0 is an empty "Menu" so loads of it can be seen.
/// </summary>
internal sealed class HuntScene : IDisposable
{
    public const float EyeHeight = 1.65f;
    /// <summary>The ground's top lies a little below the player's feet, so a line to the feet never grazes it.</summary>
    public const float GroundTop = -0.3f;
    /// <summary>The stalker's object sits at the middle of its 3 m body, like in the forest.</summary>
    public const float StalkerCentre = GroundTop + 1.5f;

    public HuntScene(Action<HuntScene, Scene>? extra = null, bool playerCollider = true, float playerYaw = 0f,
        Vector3? stalkerAt = null, bool stalker = true, Services? services = null, int seed = 7, float groundSize = 400f)
    {
        var options = new WorldOptions { Seed = seed, Services = services };
        Host = TestHost.Start(scene =>
        {
            var ground = scene.Create("Terrain");
            ground.Transform.Position = new Vector3(0, GroundTop - 0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(groundSize, 1, groundSize);

            Player = scene.Create("Player");
            Player.Tag = "Player";
            Player.Transform.Rotation = Mathx.Euler(0, playerYaw, 0);
            if (playerCollider)
            {
                var capsule = Player.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.4f;
                capsule.Height = 1.8f;
                capsule.Center = new Vector3(0, 0.9f, 0);
            }
            Player.AddComponent<AudioSource>();
            Ads = Player.AddComponent<adreward>();
            var cam = scene.Create("Main Camera", Player.Transform);
            cam.Tag = "MainCamera";
            cam.Transform.LocalPosition = new Vector3(0, EyeHeight, 0);
            cam.AddComponent<Camera>();

            var overlay = scene.Create("StaticObject").AddComponent<ScreenOverlay>();
            overlay.Material = new Material("static", ShaderKind.UnlitNoFog) { Transparent = true };
            Static = overlay;

            Health = Player.AddComponent<PlayerHealth>();
            Health.staticRenderer = overlay;
            Health.thisplayer = Player;

            if (stalker)
            {
                Enemy = scene.Create("Enemy");
                Enemy.Transform.Position = stalkerAt ?? new Vector3(0, StalkerCentre, 20);
                var body = Enemy.AddComponent<CapsuleCollider>();
                body.Radius = 0.35f;
                body.Height = 3f;
                Enemy.AddComponent<Rigidbody>().Mass = 80f;
                Stalker = Enemy.AddComponent<NPCMovement>();
                Health.Umbrel = Enemy;
            }
            extra?.Invoke(this, scene);
        }, new[] { "Menu", "Hunt" }, options, at: 1);
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public GameObject Player { get; private set; } = null!;
    public PlayerHealth Health { get; private set; } = null!;
    public adreward Ads { get; private set; } = null!;
    public ScreenOverlay Static { get; private set; } = null!;
    public GameObject? Enemy { get; private set; }
    public NPCMovement? Stalker { get; private set; }

    public void Step(int frames = 1) => Host.Step(frames);
    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    /// <summary>A static box obstacle with its base on the ground.</summary>
    public static GameObject Box(Scene scene, string name, Vector3 centre, Vector3 size)
    {
        var go = scene.Create(name);
        go.Transform.Position = centre;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    /// <summary>Turns the player to face a world point about the vertical axis.</summary>
    public void Face(Vector3 point)
    {
        var p = Player.Transform.Position;
        Player.Transform.LookAt(new Vector3(point.X, p.Y, point.Z));
    }

    public int VoicesOf(AudioClip clip)
    {
        int n = 0;
        foreach (var v in World.Audio.Voices) if (v.Clip == clip) n++;
        return n;
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Writes what happens to its object into a shared list (to check the order of a sequence).</summary>
internal sealed class Probe : Behaviour
{
    public List<string>? Events;
    public string Label = "";

    protected override void OnEnable() => Events?.Add(Label + " on");
    protected override void OnDisable() => Events?.Add(Label + " off");
}
