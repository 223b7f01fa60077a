/*
 * Assembles the whole stairway scene in code. Build sets the world's fog and ambient light,
 * creates the game loop object, lays the stair segments, then calls Camera, Player and Sounds and
 * adds a hint that fades away. The camera is not a child of the player: both are placed from the
 * same Start, StartYaw and StartPitch, so the view and the body agree from the first frame. The
 * order in Build matters, since the loop object has to exist before the rest wakes.
 */
using System.Numerics;
using Umbrel.Engine.Audio;
using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Physics;
using Umbrel.Engine.Rendering;
using Umbrel.Engine.Scenes;
using Umbrel.Game.Assets;
using Umbrel.Game.Flow;
using Umbrel.Game.LevelEvents.Stairway;
using Umbrel.Game.Player;
using Umbrel.Game.Player.Stairway;
using P = Umbrel.Game.Assets.StairwellPlan;

namespace Umbrel.Game.Scenes.Stairway;

/// <summary>
/// The stairway: a concrete stairwell going down floor after floor into the dark, the way up locked
/// behind a gate. The level fades in, the player walks down with a flashlight, and some floors down
/// something is waiting.
/// </summary>
public static class StairwayLevel
{
    /// <summary>
    /// Sets both the level's stage count and the depth of the bottom piece, so the two cannot drift
    /// apart.
    /// </summary>
    public const int Floors = 10;
    /// <summary>Where the player starts: on the first landing, the flight down ahead on the left.</summary>
    public static readonly Vector3 Start = new(-0.35f, 0.02f, -0.95f);
    public const float StartYaw = -8f;
    /// <summary>Looking down at the first steps.</summary>
    public const float StartPitch = 26f;

    public static void Build(Scene scene)
    {
        // The first load makes the stairway's content; on several cores it is ready sooner.
        StairwayAssets.WarmUp();
        // These settings belong to the world rather than to an object in this scene, so Build sets
        // each value the stairway relies on.
        var rs = scene.World.RenderSettings;
        rs.Fog = true;
        rs.FogColor = new Color(0.006f, 0.006f, 0.008f);
        rs.FogDensity = 0.16f;
        rs.AmbientLight = new Color(0.012f, 0.012f, 0.016f);

        // The loop first: it fills the registry before anything else wakes.
        var main = scene.Create("Main");
        var game = main.AddComponent<MainGame>();
        // Takes the menu's name from the pause overlay's constant, so a renamed menu scene is
        // changed in one place.
        game.endScene = PauseOverlay.MenuSceneName;
        main.AddComponent<StairwayEscape>();
        var level = main.AddComponent<Level>();
        level.numStages = Floors;

        var stairway = scene.Create("Stairway");
        StairwaySegments.Template(scene, stairway.Transform, "loopSegment_01", lit: false);
        StairwaySegments.Template(scene, stairway.Transform, "loopSegment_02", lit: true);
        StairwaySegments.Top(scene);
        // Down is negative Y: with 10 floors the bottom piece sits ten floor heights below zero.
        StairwaySegments.Bottom(scene, -P.FloorHeight * Floors);

        Camera(scene);
        var player = Player(scene);
        Sounds(scene);
        scene.Create("ShockEffects");

        // On the player, so it goes away with the player behind the pause screen.
        var hint = FlowScenery.Label(scene, "Hint", "F: flashlight        Escape: pause", 22, FlowScenery.Bone.WithAlpha(0.75f),
            ScreenAnchor.BottomCenter, new Vector2(0, -60), player.Transform);
        // Replaces the fixed wording above with a template that names the bindings, so the hint
        // does not depend on F and Escape.
        BindingPrompt.On(hint, "{flashlight}: flashlight        {pause}: pause");
        var fade = hint.GameObject.AddComponent<LabelFade>();
        // The hint waits 2.5 s, fades in over 1 s, holds for 5 s and fades out over 2 s, so it is
        // gone after about 10.5 s.
        fade.delay = 2.5f;
        fade.fadeIn = 1f;
        fade.hold = 5f;
        fade.fadeOut = 2f;
    }

    private static void Camera(Scene scene)
    {
        var go = scene.Create("MainCamera");
        go.Tag = "MainCamera";
        // Eye height is 0.02 + 1.75 = 1.77, the same point as the player's CameraPivot. Change
        // both 1.75 offsets together, or the camera starts away from the pivot.
        go.Transform.Position = Start + new Vector3(0, 1.75f, 0);
        go.Transform.Rotation = Mathx.Euler(StartPitch, StartYaw, 0);
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = 66f;
        cam.NearClip = 0.05f;
        cam.FarClip = 60f;
        cam.ClearColor = Color.Black;
        go.AddComponent<FieldOfViewFollower>();
        go.AddComponent<AudioListener>();
        StairwayHud.Build(scene, go);

        // A weak, cool light carried by the camera. It reaches 4.5 against the flashlight's 22, so
        // it shows nearby surfaces without lighting the stairwell ahead.
        var ambient = scene.Create("playerAmbientLight", go.Transform);
        ambient.Transform.LocalPosition = new Vector3(0, 0.2f, 0.1f);
        var glow = ambient.AddComponent<Light>();
        glow.Type = LightType.Point;
        glow.Color = new Color(0.62f, 0.68f, 0.82f);
        glow.Intensity = 0.45f;
        glow.Range = 4.5f;

        // The holder carries the offset to the right, down and forward, which leaves the lamp's
        // own local position at zero.
        var holder = scene.Create("null", go.Transform);
        holder.Transform.LocalPosition = new Vector3(0.16f, -0.18f, 0.12f);
        var lamp = scene.Create("flashlight", holder.Transform);
        var beam = lamp.AddComponent<Light>();
        beam.Type = LightType.Spot;
        beam.Color = new Color(1f, 0.94f, 0.8f);
        beam.Intensity = 2.6f;
        beam.Range = 22f;
        beam.SpotAngle = 50f;
        lamp.AddComponent<Flashlight>();
    }

    private static GameObject Player(Scene scene)
    {
        var player = scene.Create("Player");
        player.Tag = "Player";
        // Start is where the feet go: the capsule is 1.8 high with its centre at 0.9, so its
        // bottom is at the object's origin.
        player.Transform.Position = Start;
        player.Transform.Rotation = Mathx.Euler(0, StartYaw, 0);
        var capsule = player.AddComponent<CharacterController>();
        capsule.Radius = 0.35f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0, 0.9f, 0);
        capsule.StepOffset = 0.3f;
        capsule.Material = new PhysicsMaterial("Player");

        // Looking is split in two: the body turns left and right here, and the pivot below tilts
        // up and down. The capsule therefore stays upright and the walking direction stays level
        // while the player looks down the stairs.
        var turn = player.AddComponent<MouseLook>();
        turn.axes = MouseLook.RotationAxes.MouseX;
        turn.sensitivityX = PlayerRig.LookDegreesPerUnit;
        player.AddComponent<FPSInputController>();
        var motor = player.AddComponent<CharacterMotor>();
        // A careful pace down a dark stair; no jumping on the steps.
        motor.MaxForwardSpeed = 2.4f;
        motor.MaxSidewaysSpeed = 2f;
        motor.MaxBackwardsSpeed = 1.8f;
        motor.JumpEnabled = false;
        player.AddComponent<Footsteps>();
        player.AddComponent<LookSettingsFollower>();

        // Four markers around the body at height 1, each 0.5 from its axis and so 0.15 outside the
        // 0.35 capsule radius. refLeft, for example, ends up at (-0.5, 1, 0). As children of the
        // player they turn with it.
        foreach (var (name, at) in new[] { ("refLeft", -Vector3.UnitX), ("refRight", Vector3.UnitX), ("refFront", Vector3.UnitZ), ("refBack", -Vector3.UnitZ) })
            scene.Create(name, player.Transform).Transform.LocalPosition = at * 0.5f + new Vector3(0, 1f, 0);

        var pivot = scene.Create("CameraPivot", player.Transform);
        pivot.Transform.LocalPosition = new Vector3(0, 1.75f, 0);
        // Holds the pitch alone, because the yaw already comes from the parent; adding StartYaw
        // here would turn the view twice.
        pivot.Transform.LocalRotation = Mathx.Euler(StartPitch, 0, 0);
        var tilt = pivot.AddComponent<MouseLook>();
        tilt.axes = MouseLook.RotationAxes.MouseY;
        tilt.sensitivityY = PlayerRig.LookDegreesPerUnit;
        // A positive pitch looks down, so these limits stop the view 20 degrees short of straight
        // up and straight down. StartPitch, at 26, lies inside them.
        tilt.minimumY = -70f;
        tilt.maximumY = 70f;
        pivot.AddComponent<FirstPersonCamSet>();
        return player;
    }

    private static void Sounds(Scene scene)
    {
        var sounds = scene.Create("Sounds");
        // Both flashlight clips sit on one object as separate sources, the on sound added first
        // and the off sound second. Keep that order, since the sources can be told apart by
        // position.
        var flash = scene.Create("flashlight", sounds.Transform);
        Source(flash, StairwayAssets.FlashlightOn, 0.8f);
        Source(flash, StairwayAssets.FlashlightOff, 0.8f);
        Source(scene.Create("shock", sounds.Transform), StairwayAssets.Scare, 1f);
        var steps = scene.Create("footsteps", sounds.Transform);
        // One source for each step clip on the same object, so a new step need not cut off the one
        // before.
        foreach (var clip in StairwayAssets.Steps) Source(steps, clip, 0.45f);

        FlowScenery.Loop(scene, "Ambience", StairwayAssets.Ambience, 0.55f);
        var musicObject = scene.Create("Music");
        var music = musicObject.AddComponent<AudioSource>();
        music.Clip = StairwayAssets.Music;
        music.Loop = true;
        // The controller gets its source directly, so it needs no lookup by name; this method does
        // not start the music itself.
        musicObject.AddComponent<MusicController>().music = music;
    }

    /// <summary>
    /// Adds a new source on every call, so repeated calls on one object stack up sources instead of
    /// replacing the clip. Loop is left unset, unlike on the music source.
    /// </summary>
    private static void Source(GameObject go, AudioClip clip, float volume)
    {
        var s = go.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Volume = volume;
    }
}
