using System.Numerics;
using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Platform;
using Umbrel.Engine.Rendering;
using Umbrel.Engine.Scenes;
using Umbrel.Engine.Ui;

namespace Umbrel.Game.Ads;

/// <summary>
/// The VR video ads, played locally: the game's own house ads for KOLV. An ad asked for is cached a moment
/// later (nothing is fetched from anywhere; the service only needs its application id and key from the
/// build settings). Showing the cached "vast3d" ad puts the viewer inside a 360-degree picture for a few
/// seconds and then hands the view back; "vast2d" shows the house still on a screen in the dark; "overlay"
/// lays a strip over the view while play goes on. A full-screen one holds the game and answers to the
/// shared <see cref="AdScreen"/>'s cap. With nothing cached, no VR view up, or ads held back, nothing is
/// shown and play goes on. An ad shows once.
/// </summary>
public sealed class LocalVrVideoAds : IVrVideoAds, IFrameService
{
    public const string AppIdKey = "vrads.appId";
    public const string AppKeyKey = "vrads.appKey";
    public const string PlayerName = "VastPlayer";
    /// <summary>The picture's sphere, far below anything a level builds, so nothing of the level comes inside it.</summary>
    public static readonly Vector3 PlayerPosition = new(0f, -5000f, 0f);
    public const float SphereRadius = 40f;

    // Made with the service: a static one would be made at the first ad's first frame, in play.
    private readonly string[] _skipTexts = KolvHouseAd.Countdown("Skip in");
    private const int Types = 4;

    private readonly AdScreen _screen;
    private readonly bool _registered;
    private readonly float[] _fetching = { -1f, -1f, -1f, -1f };
    private readonly bool[] _cached = new bool[Types];
    private World? _world;
    private VrAdType _showingType;
    private bool _fullScreen;
    private float _shown;
    private bool _triggerWas;
    private VrRig? _rig;
    private Camera? _viewBefore;
    private Scene? _shownIn;

    /// <param name="appId">The application id the service knows the game by (a build setting).</param>
    /// <param name="appKey">The application's key (a build setting); never written anywhere.</param>
    public LocalVrVideoAds(AdScreen screen, string? appId, string? appKey, Log log)
    {
        _screen = screen;
        _registered = !string.IsNullOrWhiteSpace(appId) && !string.IsNullOrWhiteSpace(appKey);
        if (_registered) log.Info($"VR video ads registered for the application \"{appId}\".");
        else log.Warning("The VR video ads have no application id or key in the build settings; no VR ad will be cached.");
    }

    /// <summary>The service as the build settings configure it.</summary>
    public static LocalVrVideoAds FromBuildSettings(AdScreen screen, IReadOnlyDictionary<string, string> settings, Log log)
        => new(screen, settings.GetValueOrDefault(AppIdKey), settings.GetValueOrDefault(AppKeyKey), log);

    /// <summary>Real seconds from asking for an ad to having it cached.</summary>
    public float FetchSeconds { get; set; } = 1.5f;
    public float LengthSeconds { get; set; } = 8f;
    public float SkipAfterSeconds { get; set; } = 4f;
    public float OverlaySeconds { get; set; } = 6f;

    public VrAdType CurrentAdType { get; set; } = VrAdType.smartwall;
    public bool IsShowing { get; private set; }
    /// <summary>The objects the running full-screen ad is shown through: its camera and its picture.</summary>
    public GameObject? Player { get; private set; }
    public Camera? PlayerCamera { get; private set; }

    public bool IsCached(VrAdType type) => _cached[(int)type];

    public void RequestAd(string adType)
    {
        if (!VrAdTypes.TryParse(adType, out var type) || type == VrAdType.smartwall)
        {
            _world?.Log.Warning($"The VR video ads have no house ad of the kind \"{adType}\".");
            return;
        }
        if (!_registered) return;
        if (type == VrAdType.vast3d) KolvPanorama.Prepare();
        if (!_cached[(int)type] && _fetching[(int)type] < 0f) _fetching[(int)type] = 0f;
    }

    public void ShowCachedAd(string adType)
    {
        if (_world == null || IsShowing || !VrAdTypes.TryParse(adType, out var type) || !_cached[(int)type]) return;
        bool fullScreen = type != VrAdType.overlay;
        if (fullScreen ? !_screen.MayShow(_world) : !_screen.ShowAds) return;
        if (fullScreen && !PutPlayerInView(_world, type)) return;
        _cached[(int)type] = false;
        _showingType = type;
        _fullScreen = fullScreen;
        _shown = 0f;
        _triggerWas = true; // a trigger already held is not a press
        _shownIn = _world.CurrentScene;
        IsShowing = true;
        if (fullScreen) _screen.Begin(_world, freeCursor: false); // the head keeps turning with the mouse
    }

    public void Tick(World world)
    {
        _world = world;
        float dt = world.Time.UnscaledDeltaTime;
        for (int i = 0; i < Types; i++)
        {
            if (_fetching[i] < 0f) continue;
            _fetching[i] += dt;
            if (_fetching[i] < FetchSeconds) continue;
            _fetching[i] = -1f;
            _cached[i] = true;
        }
        if (!IsShowing) return;
        _shown += dt;
        bool trigger = world.Services.ViewerHead.TriggerHeld;
        bool pressed = AdScreen.DismissPressed(world.Input) || (trigger && !_triggerWas);
        _triggerWas = trigger;
        if (world.CurrentScene != _shownIn) End(world); // its objects went with the scene
        else if (!_fullScreen) { if (_shown >= OverlaySeconds) End(world); }
        else if (_shown >= LengthSeconds || (_shown >= SkipAfterSeconds && pressed)) End(world);
    }

    public void OnGui(World world)
    {
        if (!IsShowing) return;
        var gui = world.Gui;
        float w = world.Screen.Width, h = world.Screen.Height, s = h / 720f;
        if (!_fullScreen)
        {
            KolvHouseAd.DrawStrip(gui, new Rect(w * 0.2f, h * 0.7f, w * 0.6f, 70 * s));
            return;
        }
        // Drawn large: in the viewer the interface is laid small into the middle of each eye.
        gui.Label(new Rect(w * 0.3f, h * 0.12f, w * 0.4f, 60 * s), "Ad", TextAlign.Center, new Color(0.9f, 0.85f, 0.3f, 0.9f), (int)(48 * s));
        string hint = _shown < SkipAfterSeconds ? KolvHouseAd.CountdownText(_skipTexts, SkipAfterSeconds - _shown) : "Skip: trigger or Escape";
        gui.Label(new Rect(w * 0.1f, h * 0.8f, w * 0.8f, 60 * s), hint, TextAlign.Center, new Color(0.85f, 0.8f, 0.74f, 0.9f), (int)(48 * s));
    }

    /// <summary>
    /// Builds the ad's own objects far below the level, a camera inside a big sphere (the picture all round,
    /// or the dark with a screen in it), and gives the viewer rig that camera; false when no VR view is up.
    /// </summary>
    private bool PutPlayerInView(World world, VrAdType type)
    {
        var rig = world.FindObjectOfType<VrRig>();
        var head = rig?.HeadCamera;
        if (rig == null || head == null)
        {
            world.Log.Info($"No VR view is up; the cached {VrAdTypes.Name(type)} ad waits.");
            return false;
        }
        var player = world.CreateObject(PlayerName);
        player.Transform.Position = PlayerPosition;
        // The head turns the ad's camera the way it turned the level's, so the view does not jump.
        player.Transform.Rotation = head.Transform.Parent?.Rotation ?? Quaternion.Identity;

        var camObj = world.CreateObject("VastCamera", player.Transform);
        camObj.Transform.Rotation = head.Transform.Rotation;
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = head.FieldOfView;
        cam.NearClip = 0.1f;
        cam.FarClip = SphereRadius * 3f;
        cam.ClearColor = Color.Black;

        // The picture's middle, where the house stands, comes up where the player was looking.
        var f = head.Transform.Forward;
        float yaw = MathF.Atan2(f.X, f.Z) * Mathx.Rad2Deg;
        var sphere = world.CreateObject("VastScreen", player.Transform);
        sphere.Transform.Rotation = Mathx.Euler(0f, yaw + 180f, 0f);
        sphere.Transform.LocalScale = new Vector3(SphereRadius);
        var inside = sphere.AddComponent<MeshRenderer>();
        inside.Mesh = PanoramaSphere.Mesh;
        inside.Material = new Material("vast_sphere", ShaderKind.UnlitNoFog);
        if (type == VrAdType.vast3d) inside.Material.MainTexture = KolvPanorama.Get();
        else
        {
            inside.Material.Color = new Color(0.012f, 0.01f, 0.015f);
            var screen = world.CreateObject("VastFlatScreen", player.Transform);
            var ahead = Mathx.Euler(0f, yaw, 0f);
            screen.Transform.Position = PlayerPosition + Vector3.Transform(new Vector3(0f, 0f, 7f), ahead);
            screen.Transform.Rotation = ahead;
            var flat = screen.AddComponent<MeshRenderer>();
            flat.Mesh = FlatScreen.Value;
            flat.Material = new Material("vast_flat", ShaderKind.UnlitNoFog) { MainTexture = KolvHousePicture.Get() };
        }

        _rig = rig;
        _viewBefore = head;
        rig.HeadCamera = cam;
        Player = player;
        PlayerCamera = cam;
        return true;
    }

    private void End(World world)
    {
        IsShowing = false;
        if (_rig != null && !_rig.IsDestroyed && _rig.HeadCamera == PlayerCamera) _rig.HeadCamera = _viewBefore;
        if (Player != null && !Player.IsDestroyed) world.Destroy(Player);
        _rig = null;
        _viewBefore = null;
        Player = null;
        PlayerCamera = null;
        _shownIn = null;
        if (_fullScreen) _screen.End(world);
    }

    /// <summary>A 16:9 screen 8 m wide facing back along -z (towards a viewer looking along +z), for the flat video.</summary>
    private static readonly Lazy<Mesh> FlatScreen = new(() =>
    {
        var b = new Assets.MeshBuilder();
        float hw = 4f, hh = 4f * 9f / 16f;
        b.QuadFacing(new Vector3(-hw, hh, 0), new Vector3(hw, hh, 0), new Vector3(hw, -hh, 0), new Vector3(-hw, -hh, 0),
            new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1), -Vector3.UnitZ);
        return b.Build("vast_flat_screen");
    });
}
