using System.Numerics;
using Umbrel.Engine.Controls;
using Umbrel.Engine.Core;

namespace Umbrel.Tests.Support;

/// <summary>
/// A player's presses scripted a frame at a time, the same for the headless host and the test
/// window (the window tests compile this file too): a key or pad button held for one frame and let
/// go on the next, a mouse click on a point, a click on a menu button by its caption.
/// </summary>
public sealed class ScriptedPresses
{
    private readonly World _world;
    private readonly ScriptedInput _input;
    private readonly Action<int> _step;

    /// <param name="step">Runs the given number of frames.</param>
    public ScriptedPresses(World world, ScriptedInput input, Action<int> step)
    {
        _world = world;
        _input = input;
        _step = step;
    }

    /// <summary>Holds the keys together for one frame and lets them go on the next.</summary>
    public void Tap(params Key[] keys)
    {
        foreach (var k in keys) _input.Hold(k);
        _step(1);
        foreach (var k in keys) _input.Release(k);
        _step(1);
    }

    /// <summary>Holds a pad button for one frame and lets it go on the next.</summary>
    public void TapPad(int button)
    {
        _input.HoldGamepad(button);
        _step(1);
        _input.ReleaseGamepad(button);
        _step(1);
    }

    /// <summary>
    /// Moves the pointer onto <paramref name="at"/> with a nudge (so the GUI sees it move there),
    /// presses the left button and lets it go, then a frame more for the click to take effect.
    /// </summary>
    public void Click(Vector2 at)
    {
        _input.SetMousePosition(at);
        _input.MoveMouse(new Vector2(1, 0));
        _step(1);
        _input.HoldMouse(0);
        _step(1);
        _input.ReleaseMouse(0);
        _step(2);
    }

    /// <summary>What a click on the menu button shown with this caption does, then two frames for it to take effect.</summary>
    public void ClickButton(string label)
    {
        ShownButtons.Find(_world, label).Click();
        _step(2);
    }

    /// <summary>A click with the mouse in the middle of the menu button shown with this caption.</summary>
    public void ClickButtonWithMouse(string label) => Click(ShownButtons.Find(_world, label).ScreenRect.Center);
}
