using System.Numerics;
using Umbrel.Engine;

namespace Umbrel.Game;

/// <summary>The parts of a player rig that level builders wire other components to.</summary>
public sealed record PlayerRigParts(GameObject Player, Camera Camera, Light Flashlight);

/// <summary>
/// Builds the player of a level: the capsule and motor, the first-person camera and the flashlight.
/// Both variants of the main level share it; the VR variant gets the viewer rig on top.
/// </summary>
public static class PlayerRig
{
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
        var motor = player.AddComponent<CharacterMotor>();
        motor.MaxForwardSpeed = 4.5f;
        motor.MaxSidewaysSpeed = 3.5f;
        motor.MaxBackwardsSpeed = 3f;

        var camObj = scene.Create("Main Camera", player.Transform);
        camObj.Tag = "MainCamera";
        camObj.Transform.LocalPosition = new Vector3(0, 1.65f, 0);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 65f;
        cam.FarClip = 400f;
        cam.ClearColor = new Color(0.01f, 0.012f, 0.018f);
        camObj.AddComponent<AudioListener>();

        var holder = scene.Create("null", camObj.Transform);
        holder.Transform.LocalPosition = new Vector3(0.25f, -0.25f, 0.2f);
        var flashObj = scene.Create("flashlight", holder.Transform);
        var flash = flashObj.AddComponent<Light>();
        flash.Type = LightType.Spot;
        flash.Color = new Color(1f, 0.95f, 0.82f);
        flash.Intensity = 2.2f;
        flash.Range = 32f;
        flash.SpotAngle = 48f;

        return new PlayerRigParts(player, cam, flash);
    }
}
