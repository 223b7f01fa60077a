using Umbrel.Engine.Controls;
using Umbrel.Engine.Core;

namespace Umbrel.Game.Flow;

/// <summary>
/// Escape (or the pad's right face button) in the menu: presses the first back button that is on
/// screen, so every view can be left the way it was entered. Stands aside while a screen that
/// handles Escape itself (the game choice) is open.
/// </summary>
public sealed class MenuBack : Behaviour, IHandlesEscape
{
    /// <summary>Back buttons, most specific first.</summary>
    [RequiredReference] public MenuButton[] backButtons = Array.Empty<MenuButton>();
    public GameObject? standAsideWhile;

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.Escape) && !Input.GetGamepadButtonDown(GamepadButtons.Face1)) return;
        if (SettingsScreen.Capturing(World)) return;
        if (standAsideWhile != null && standAsideWhile.ActiveInHierarchy) return;
        foreach (var b in backButtons)
        {
            if (b == null || !b.IsActiveAndEnabled || b.IsCovered) continue;
            b.Click();
            return;
        }
    }
}
