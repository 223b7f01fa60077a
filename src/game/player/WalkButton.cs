using Umbrel.Engine.Controls;
using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Platform;
using Umbrel.Engine.Ui;
using Umbrel.Game.Flow;

namespace Umbrel.Game.Player;

/// <summary>
/// The on-screen hold-to-walk control: pressing it (mouse or touch) calls the walking input's
/// <see cref="FPSInputController.downer"/>, letting go anywhere calls <see cref="FPSInputController.upder"/>.
/// While held it puts the walking input in hold-to-walk mode and gives the old mode back on release,
/// so keys and sticks keep working the rest of the time. It is there only while it can be pressed or is
/// in use: the pointer is free (not captured for looking) or hold-to-walk is on, and the player's
/// "Show walk button" setting is not off.
/// </summary>
public sealed class WalkButton : Behaviour
{
    [RequiredReference] public FPSInputController? controller;
    public string label = "WALK";
    /// <summary>Side of the square button as a share of the screen height.</summary>
    public float size = 0.16f;
    /// <summary>Gap from the left and bottom screen edges as a share of the screen height.</summary>
    public float margin = 0.12f;

    private bool held;
    private int modeBefore;

    public bool Held => held;

    public bool Shown => held || (PlayerSettings.ShowWalkButton(World.Settings)
                                  && (World.Services.Cursor.LockState != CursorLockMode.Locked || controller?.movement == 1));

    public Rect ScreenRect
    {
        get
        {
            float h = World.Screen.Height;
            float side = size * h, gap = margin * h;
            return new Rect(gap * 0.5f, h - gap - side, side, side);
        }
    }

    protected override void Update()
    {
        if (controller == null) return;
        if (!held && Time.TimeScale > 0f && Input.GetMouseButtonDown(0) && Shown && ScreenRect.Contains(Input.MousePosition)) Press();
        else if (held && !Input.GetMouseButton(0)) Release();
    }

    protected override void OnDisable()
    {
        if (held) Release();
    }

    private void Press()
    {
        held = true;
        modeBefore = controller!.movement;
        controller.movement = 1;
        controller.downer();
    }

    private void Release()
    {
        held = false;
        controller!.upder();
        controller.movement = modeBefore;
    }

    protected override void OnGUI()
    {
        if (!Shown) return;
        var r = ScreenRect;
        Gui.FillRect(r, held ? new Color(0.75f, 0.72f, 0.62f, 0.45f) : new Color(0.1f, 0.1f, 0.1f, 0.35f));
        Gui.Label(r with { Y = r.Y + r.Height * 0.5f - Gui.FontSize * 0.6f, Height = Gui.FontSize * 1.2f }, label,
            TextAlign.Center, new Color(0.85f, 0.82f, 0.78f, held ? 0.95f : 0.6f));
    }
}
