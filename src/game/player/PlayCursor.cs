using Umbrel.Engine.Core;
using Umbrel.Engine.Platform;
using Umbrel.Game.Flow;

namespace Umbrel.Game.Player;

/// <summary>
/// The pointer during play: captured for looking, and freed while Left Alt is held so the mouse
/// can reach the on-screen controls (looking pauses meanwhile). Freed again when the level ends.
/// Leaves the pointer alone while the game is paused, which handles it itself.
/// </summary>
public sealed class PlayCursor : Behaviour
{
    /// <summary>Look components that rest while the pointer is out.</summary>
    public Behaviour[] pauseWhilePointing = Array.Empty<Behaviour>();
    /// <summary>Whether Left Alt frees the pointer (off where there is nothing on screen to press).</summary>
    public bool allowPointing = true;

    private bool pointing;

    public bool Pointing => pointing;

    protected override void OnEnable() => Capture(true);

    protected override void OnDisable()
    {
        if (pointing) SetPointing(false);
        Capture(false);
    }

    protected override void Update()
    {
        if (Time.TimeScale == 0f) return;
        bool want = allowPointing && GameControls.Held(World, GameControls.FreePointerId);
        if (want != pointing) SetPointing(want);
    }

    private void SetPointing(bool on)
    {
        pointing = on;
        foreach (var b in pauseWhilePointing) if (b != null) b.enabled = !on;
        Capture(!on);
    }

    private void Capture(bool on)
    {
        var cursor = World.Services.Cursor;
        cursor.LockState = on ? CursorLockMode.Locked : CursorLockMode.None;
        cursor.Visible = !on;
    }
}
