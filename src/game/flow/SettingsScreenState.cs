using Umbrel.Engine.Controls;
using Umbrel.Engine.Core;

namespace Umbrel.Game.Flow;

/// <summary>What the settings screen remembers between frames in one world: the open section and a rebinding under way.</summary>
public sealed class SettingsScreenState
{
    public SettingsSection Section { get; set; } = SettingsSection.Look;
    /// <summary>The action waiting for a key or button, or null.</summary>
    public InputAction? Capturing { get; set; }
    public bool CapturingPad { get; set; }
    /// <summary>Real time the wait began (a pad wait gives up after a while: the pad has no Escape).</summary>
    public float CaptureStarted { get; set; }
    /// <summary>The frame the wait began: the press that started it is not taken as the new binding.</summary>
    public long CaptureFrame { get; set; }
    /// <summary>The last rebinding's outcome ("E was on Flashlight; Flashlight now has F"), shown under the list.</summary>
    public string Message { get; set; } = "";

    public static SettingsScreenState Of(World world)
    {
        if (world.Services.TryGet<SettingsScreenState>(out var s)) return s;
        s = new SettingsScreenState();
        world.Services.Register(s);
        return s;
    }
}

public enum SettingsSection { Look, Display, Sound, Keyboard, Gamepad }
