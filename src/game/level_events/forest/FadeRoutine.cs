using System.Collections;

namespace Umbrel.Game.LevelEvents.Forest;

/// <summary>
/// One blend of an <see cref="AtmoXfade"/>, towards the dark set or the bright one, as a routine that can be restarted:
/// the player walks in and out of the grove again and again, and each crossing would otherwise make an iterator.
/// </summary>
internal sealed class FadeRoutine : IEnumerator
{
    private const float FirstStep = 0.00001f;

    private readonly AtmoXfade _fade;
    private readonly FadeState _towards;
    private float _t;
    private bool _blended;

    public FadeRoutine(AtmoXfade fade, FadeState towards)
    {
        _fade = fade;
        _towards = towards;
        Reset();
    }

    public object? Current => null;

    public void Reset() { _t = FirstStep; _blended = false; }

    public bool MoveNext()
    {
        // Each frame after a blend moves the blend's fraction on, then checks whether to go on.
        if (_blended) _t = _fade.Advance(_t);
        _blended = true;
        if (!_fade.GoesOn(_towards)) return false;
        _fade.Blend(_towards, _t);
        return true;
    }
}
