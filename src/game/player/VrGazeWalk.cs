using Umbrel.Engine.Core;

namespace Umbrel.Game.Player;

/// <summary>
/// The VR variant's single control: the viewer's gaze-pointer trigger walks the player while held,
/// through the walking input's <see cref="FPSInputController.downer"/> and <see cref="FPSInputController.upder"/>.
/// </summary>
public sealed class VrGazeWalk : Behaviour
{
    [RequiredReference] public FPSInputController? controller;
    private bool held;

    protected override void Update()
    {
        if (controller == null) return;
        bool now = World.Services.Get<IVrViewer>().TriggerHeld;
        if (now == held) return;
        held = now;
        if (now) controller.downer();
        else controller.upder();
    }

    protected override void OnDisable()
    {
        if (!held) return;
        held = false;
        controller?.upder();
    }
}
