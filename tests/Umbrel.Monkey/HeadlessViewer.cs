using Umbrel.Engine.Controls;
using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Rendering;

namespace Umbrel.Monkey;

/// <summary>
/// The viewer's part that the window host plays while it draws a VR rig: the head turns with the mouse
/// and the right stick, and the trigger is the mouse button, the bottom face button or the right bumper.
/// Without it a headless VR level could not be looked around nor walked.
/// </summary>
public sealed class HeadlessViewer
{
    private const float DegreesPerPixel = 0.15f, StickDegreesPerSecond = 120f;
    private float _yaw, _pitch;

    public void AfterFrame(World world)
    {
        VrRig? rig = null;
        foreach (var go in world.CurrentScene.Objects)
            if (go.ActiveInHierarchy && go.GetComponent<VrRig>() is { IsActiveAndEnabled: true } r) { rig = r; break; }
        var head = world.Services.ViewerHead;
        if (rig == null) { head.TriggerHeld = false; return; }
        var input = world.Input;
        var stick = input.Current.RightStick;
        float dt = world.Time.UnscaledDeltaTime;
        _yaw = Mathx.Wrap360(_yaw + input.MouseDeltaPixels.X * DegreesPerPixel + stick.X * StickDegreesPerSecond * dt);
        _pitch = Math.Clamp(_pitch + input.MouseDeltaPixels.Y * DegreesPerPixel - stick.Y * StickDegreesPerSecond * dt, -85f, 85f);
        head.Rotation = Mathx.Euler(_pitch, _yaw, 0f);
        head.TriggerHeld = input.GetMouseButton(0) || input.GetGamepadButton(GamepadButtons.Face0) || input.GetGamepadButton(GamepadButtons.RightBumper);
        if (rig.HeadCamera != null) rig.HeadCamera.Transform.LocalRotation = head.Rotation;
    }
}
