namespace Umbrel.RaylibHost;

/// <summary>
/// Finds the mouse presses Raylib's state missed: each frame it is told how many presses the server sent
/// (raw) and whether Raylib's state showed one (seen). The two streams reach the game through different
/// connections and may be a poll apart, so a raw press counts as lost only when Raylib has not shown it by
/// the poll after; a press Raylib showed first waits a while for its raw twin.
/// </summary>
internal sealed class LostClicks
{
    /// <summary>Polls a press seen by Raylib waits for its raw event before the count forgets it.</summary>
    private const int SeenPatience = 30;

    private readonly int[] _balance;
    private readonly int[] _age;

    public LostClicks(int buttons)
    {
        _balance = new int[buttons];
        _age = new int[buttons];
    }

    /// <summary>One poll for one button; true when a press that Raylib never showed is due this frame.</summary>
    public bool Poll(int button, int raw, bool seen)
    {
        int before = _balance[button];
        int b = before + raw - (seen ? 1 : 0);
        bool lost = false;
        if (b > 0)
        {
            // A raw press waited a whole poll and Raylib did not show it.
            if (before > 0) { lost = true; b--; }
            _age[button] = 0;
        }
        else if (b < 0)
        {
            _age[button] = before < 0 ? _age[button] + 1 : 1;
            if (_age[button] > SeenPatience) { b = 0; _age[button] = 0; }
        }
        else _age[button] = 0;
        _balance[button] = b;
        return lost;
    }
}
