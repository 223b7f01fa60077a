namespace Umbrel.Game.Player;

/// <summary>
/// Holds a brightness that something drives (a light's intensity, a picture's alpha) to the pace the
/// "reduce flashing" choice allows. A change that carries on in the direction of the last one passes at
/// once, so fades stay smooth; a turn (from darkening to brightening or back) waits until the previous
/// turn is <see cref="FlashSafety.MinTurnSeconds"/> old. A waiting value is shown by <see cref="Tick"/>
/// as soon as it may, so the last one asked for always arrives. With the choice off every value passes.
/// </summary>
public struct FlashLimiter
{
    private float _wanted;
    private int _direction;
    private double _turnedAt;

    /// <summary>The brightness to show now.</summary>
    public float Shown { get; private set; }

    /// <summary>True while a value waits for its turn.</summary>
    public bool Waiting { get; private set; }

    /// <summary>Starts from a brightness already showing, with no turn behind it.</summary>
    public void Reset(float shown)
    {
        Shown = _wanted = shown;
        _direction = 0;
        Waiting = false;
    }

    /// <summary>Asks for a brightness; returns the one to show now.</summary>
    public float Request(float wanted, double now, bool reduce)
    {
        _wanted = wanted;
        Advance(now, reduce);
        return Shown;
    }

    /// <summary>Shows a waiting value once it may; true when <see cref="Shown"/> changed.</summary>
    public bool Tick(double now, bool reduce) => Waiting && Advance(now, reduce);

    private bool Advance(double now, bool reduce)
    {
        float delta = _wanted - Shown;
        if (delta == 0f) { Waiting = false; return false; }
        int direction = delta > 0f ? 1 : -1;
        if (direction != _direction)
        {
            // Frame times are floats: a hair of slack, so a turn due this frame is not put off to the next.
            if (reduce && _direction != 0 && now - _turnedAt < FlashSafety.MinTurnSeconds - 1e-5) { Waiting = true; return false; }
            _direction = direction;
            _turnedAt = now;
        }
        Shown = _wanted;
        Waiting = false;
        return true;
    }
}
