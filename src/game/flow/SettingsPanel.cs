using Umbrel.Engine.Controls;
using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;

namespace Umbrel.Game.Flow;

/// <summary>The settings screen as a menu panel: shown while its object is active, Back (or Escape) hides it.</summary>
public sealed class SettingsPanel : Behaviour
{
    public Rect Area = SettingsScreen.StandardArea;
    /// <summary>Objects shown again when the panel closes (the view it was opened from).</summary>
    [RequiredReference] public GameObject[] returnTo = Array.Empty<GameObject>();

    public void Open()
    {
        GameObject.SetActive(true);
    }

    public void Close()
    {
        GameObject.SetActive(false);
        foreach (var o in returnTo) o.SetActive(true);
    }

    protected override void Update()
    {
        if (SettingsScreen.Capturing(World)) return;
        if (Input.GetKeyDown(Key.Escape) || Input.GetGamepadButtonDown(GamepadButtons.Face1)) Close();
    }

    protected override void OnGUI()
    {
        if (SettingsScreen.Draw(World, Area)) Close();
    }
}
