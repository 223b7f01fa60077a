using System.Collections;
using Umbrel.Engine.Scheduling;

namespace Umbrel.Game.Player;

public enum FlickerKind { Mild, Fade, RandomIntensity }

/// <summary>
/// One flicker of a <see cref="FlashlightBasicFlicker"/> as a routine that can be restarted, so the light that flickers
/// every minute or so makes its routine once instead of an iterator each time.
/// </summary>
internal sealed class FlickerRoutine : IEnumerator
{
    private static readonly WaitForSeconds Tenth = new(0.1f), Fifth = new(0.2f);
    // Each step switches the light on or off and then waits; a step without a wait ends the flicker.
    private static readonly (bool On, WaitForSeconds? Wait)[] MildSteps =
    {
        (false, Fifth), (true, Tenth), (false, Tenth), (true, Tenth), (false, Fifth),
        (true, Tenth), (false, Fifth), (true, Fifth), (false, Tenth), (true, null),
    };
    private static readonly (bool On, WaitForSeconds? Wait)[] SputterSteps =
        { (true, Tenth), (false, Tenth), (true, Tenth), (false, Fifth), (true, null) };
    private static readonly (bool On, WaitForSeconds? Wait)[] BackOn = { (true, null) };

    /// <summary>Frames of random intensity before the light comes back.</summary>
    public const int RandomFrames = 45;

    private readonly FlashlightBasicFlicker _light;
    private FlickerKind _kind;
    private (bool On, WaitForSeconds? Wait)[] _steps = BackOn;
    private bool _leadDone, _spent, _done;
    private int _frames, _step;

    public FlickerRoutine(FlashlightBasicFlicker light, FlickerKind kind)
    {
        _light = light;
        Restart(kind);
    }

    public object? Current { get; private set; }

    /// <summary>Back to the start of a flicker of this kind.</summary>
    public void Restart(FlickerKind kind)
    {
        _kind = kind;
        // Picked here, so the tables are made when the routine is (at load), not at its first step in play.
        _steps = kind switch { FlickerKind.Mild => MildSteps, FlickerKind.Fade => SputterSteps, _ => BackOn };
        _leadDone = kind == FlickerKind.Mild;
        _spent = _done = false;
        _frames = _step = 0;
        Current = null;
    }

    public void Reset() => Restart(_kind);

    public bool MoveNext()
    {
        if (_done) return false;
        if (!_leadDone && Lead()) return true;
        var (on, wait) = _steps[_step++];
        _light.Switch(on);
        Current = wait;
        if (wait == null) _done = true;
        return !_done;
    }

    // The part counted in frames: the fade by 0.02 a frame (the frame that would go below 0 shows 0), or the random frames.
    private bool Lead()
    {
        if (_kind == FlickerKind.Fade ? !_spent : _frames < RandomFrames)
        {
            if (_kind == FlickerKind.Fade) _spent = _light.FadeStep();
            else { _frames++; _light.RandomStep(); }
            Current = null;
            return true;
        }
        _leadDone = true;
        return false;
    }
}
