using Umbrel.Engine.Controls;

namespace Umbrel.RaylibHost;

/// <summary>
/// Adds to the window library's pad state the presses its poll missed, from the pad's own input events
/// (<see cref="PadEvents"/>, Linux only). The held state stays the window library's, so its per-pad
/// mappings keep working; only when it has no pad at all do the events give the held state too.
/// </summary>
internal sealed class PadPresses : IDisposable
{
    private readonly PadEvents? _events;
    private readonly bool[] _before = new bool[GamepadButtons.Count];
    private readonly LostClicks _lost = new(GamepadButtons.Count);
    private bool _noted, _failNoted;

    public PadPresses(string devices, string classes, int rescanPolls = 120)
    {
        if (OperatingSystem.IsLinux()) _events = new PadEvents(devices, classes, rescanPolls);
    }

    /// <summary>Where it says once whether fast pad presses are caught (and once more when a pad shows up later).</summary>
    public Action<string>? Note { get; set; }

    /// <summary>Reads the queued events; true while a pad is being read.</summary>
    public bool PollEvents()
    {
        bool open = _events?.Poll() ?? false;
        if (open && !_noted)
        {
            _noted = true;
            Note?.Invoke($"Fast pad presses are counted from the pad's input events ({_events!.DevicePath}).");
        }
        else if (!open && !_noted && !_failNoted)
        {
            _failNoted = true;
            Note?.Invoke($"Fast pad presses may be lost: {(_events == null ? "pad events are read on Linux only" : _events.Problem)}.");
        }
        return open;
    }

    /// <summary>
    /// After <see cref="PollEvents"/>, with <paramref name="frame"/> holding the window library's pad state
    /// (<paramref name="windowPad"/> says whether it has a pad): sets the presses and releases it missed.
    /// </summary>
    public void AddPresses(InputFrame frame, bool windowPad, bool eventsOpen)
    {
        if (!windowPad && eventsOpen) for (int b = 0; b < GamepadButtons.Count; b++) frame.GamepadButtons[b] = _events!.IsDown(b);
        for (int b = 0; b < GamepadButtons.Count; b++)
        {
            bool held = frame.GamepadButtons[b];
            bool edge = held && !_before[b];
            _before[b] = held;
            int presses = eventsOpen ? _events!.Presses(b) : 0;
            // The window library reads the pad just before this, so a press that is up again within one
            // batch of events and shows no edge in its state was missed by it for good: it counts now.
            if (presses > 0 && !_events!.IsDown(b) && !edge)
            {
                frame.GamepadButtonsPressed[b] = true;
                frame.GamepadButtonsReleased[b] = true;
                presses = 0;
            }
            // Any other press shows in its state now or at the next poll; one it never shows is due a frame late.
            if (_lost.Poll(b, presses, edge))
            {
                frame.GamepadButtonsPressed[b] = true;
                if (!held) frame.GamepadButtonsReleased[b] = true;
            }
        }
    }

    public void Dispose() => _events?.Dispose();
}
