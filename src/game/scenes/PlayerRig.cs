using System.Numerics;
using Umbrel.Engine.Audio;
using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Physics;
using Umbrel.Engine.Rendering;
using Umbrel.Engine.Scenes;
using Umbrel.Game.Assets;
using Umbrel.Game.Player;

namespace Umbrel.Game.Scenes;

/// <summary>The parts of a player rig that level builders wire other components to.</summary>
public sealed record PlayerRigParts(GameObject Player, Camera Camera, Light Flashlight)
{
    public FPSInputController Walking { get; init; } = null!;
    /// <summary>The on-screen hold-to-walk button (normal variant); part of the level's interface.</summary>
    public GameObject? WalkControl { get; init; }
    /// <summary>The viewer rig (VR variant), saved switched off and brought up by the activators.</summary>
    public GameObject? VrViewer { get; init; }
}

/// <summary>
/// Builds the player of a level: the capsule and motor with the walking input and footsteps, the
/// first-person camera with mouse look, and the flashlight. Both variants of the main level share
/// it; the VR variant walks with the viewer's gaze trigger and gets the viewer rig on top.
/// </summary>
public static class PlayerRig
{
    public const string WalkControlName = "WalkButton";
    public const string VrViewerName = "CardboardMain";
    public const string GazePointerName = "GazePointer";
    /// <summary>
    /// Degrees of turn per unit of the look axes. A desktop mouse reports many more pixels per hand
    /// motion than a phone's touch, so the rig turns at a tenth of the mouse-look default:
    /// 0.15 degrees per pixel, and 135 degrees a second at full right stick.
    /// </summary>
    public const float LookDegreesPerUnit = 1.5f;

    public static PlayerRigParts Build(Scene scene, Vector3 position, float yawDegrees, bool vr)
    {
        var player = scene.Create("Player");
        player.Tag = "Player";
        player.Transform.Position = position;
        player.Transform.Rotation = Mathx.Euler(0, yawDegrees, 0);

        var capsule = player.AddComponent<CharacterController>();
        capsule.Radius = 0.4f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0, 0.9f, 0);
        capsule.Material = new PhysicsMaterial("Player");
        // Turning, then the walking input, then the motor: each frame walks where the view now faces.
        MouseLook? bodyLook = null;
        if (!vr)
        {
            bodyLook = player.AddComponent<MouseLook>();
            bodyLook.axes = MouseLook.RotationAxes.MouseX;
            bodyLook.sensitivityX = LookDegreesPerUnit;
        }
        var walking = player.AddComponent<FPSInputController>();
        walking.movement = vr ? 1 : 0;
        var motor = player.AddComponent<CharacterMotor>();
        motor.MaxForwardSpeed = 4.5f;
        motor.MaxSidewaysSpeed = 3.5f;
        motor.MaxBackwardsSpeed = 3f;

        // The step sound sits on its own object at the feet, so the player's own sources stay free.
        var feet = scene.Create("Feet", player.Transform);
        var steps = feet.AddComponent<AudioSource>();
        steps.Clip = GameAssets.Footsteps[0];
        steps.Volume = 0.55f;
        player.AddComponent<footsteps>().a = steps;
        player.AddComponent<LookSettingsFollower>();

        // In VR the viewer turns the camera; the node above it takes back the yaw the body is given.
        var headParent = player.Transform;
        if (vr) headParent = scene.Create("HeadYaw", player.Transform).Transform;

        var camObj = scene.Create("Main Camera", headParent);
        camObj.Tag = "MainCamera";
        camObj.Transform.LocalPosition = new Vector3(0, 1.65f, 0);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 65f;
        cam.FarClip = 400f;
        cam.ClearColor = new Color(0.01f, 0.012f, 0.018f);
        camObj.AddComponent<AudioListener>();
        camObj.AddComponent<screenshot_177>();
        ResolutionLabels(scene, player.Transform);

        var holder = scene.Create("null", camObj.Transform);
        // Held at the right hand, low: far enough from the eye that the trunks' shadows show beside them.
        holder.Transform.LocalPosition = new Vector3(0.32f, -0.38f, 0.2f);
        var sway = holder.AddComponent<DelayEffect>();
        var flashObj = scene.Create("flashlight", holder.Transform);
        var flash = flashObj.AddComponent<Light>();
        flash.Type = LightType.Spot;
        flash.Color = new Color(1f, 0.95f, 0.82f);
        flash.Intensity = 2.2f;
        flash.Range = 32f;
        flash.SpotAngle = 48f;
        flash.Shadows = true;
        flashObj.AddComponent<flashLight>();

        var cursor = player.AddComponent<PlayCursor>();
        var parts = new PlayerRigParts(player, cam, flash) { Walking = walking };
        if (vr) return parts with { VrViewer = BuildViewer(scene, player, headParent, cam, walking, cursor) };

        camObj.AddComponent<FieldOfViewFollower>();
        var headLook = camObj.AddComponent<MouseLook>();
        headLook.axes = MouseLook.RotationAxes.MouseY;
        headLook.sensitivityY = LookDegreesPerUnit;
        cursor.pauseWhilePointing = new Behaviour[] { bodyLook!, headLook, sway };

        var button = scene.Create(WalkControlName, player.Transform);
        button.AddComponent<WalkButton>().controller = walking;
        return parts with { WalkControl = button };
    }

    /// <summary>The screen's size in two small labels in the lower left, shown with the debug view (F3).</summary>
    private static void ResolutionLabels(Scene scene, Transform parent)
    {
        var root = scene.Create("ScreenResolution", parent);
        var labels = new TextLabel[2];
        for (int i = 0; i < 2; i++)
        {
            var label = scene.Create(i == 0 ? "width" : "height", root.Transform).AddComponent<TextLabel>();
            label.Anchor = ScreenAnchor.BottomLeft;
            label.Offset = new Vector2(16, i == 0 ? -44 : -20);
            label.FontSize = 18;
            label.Color = new Color(0.7f, 0.85f, 0.7f, 0.9f);
            label.enabled = false;
            labels[i] = label;
        }
        var size = root.AddComponent<screen_resolution>();
        size.width = labels[0];
        size.height = labels[1];
        root.AddComponent<DebugViewOnly>().labels = labels;
    }

    private static GameObject BuildViewer(Scene scene, GameObject player, Transform headParent, Camera cam,
        FPSInputController walking, PlayCursor cursor)
    {
        // The mouse turns the head here, and its button is the gaze trigger: nothing to point at.
        cursor.allowPointing = false;

        var viewer = scene.Create(VrViewerName, player.Transform);
        var rig = viewer.AddComponent<VrRig>();
        rig.HeadCamera = cam;
        var turn = viewer.AddComponent<VrBodyTurn>();
        turn.body = player.Transform;
        turn.counter = headParent;
        viewer.SetActive(false);

        var pointer = scene.Create(GazePointerName, cam.Transform);
        pointer.AddComponent<VrGazeWalk>().controller = walking;
        pointer.SetActive(false);

        var manager = scene.Create("VRManager");
        manager.AddComponent<VR_MANAGER>();
        manager.AddComponent<Cardboard_activator>().a = viewer;
        manager.AddComponent<activate_viewer>().a = pointer;
        return viewer;
    }
}
