using Umbrel.Engine.Core;
namespace Umbrel.Engine.Animation;

/// <summary>One state of an animation state machine: a length, a playback speed and what it does to the object over time.</summary>
public sealed class AnimationState
{
    public AnimationState(string name, float length, Action<GameObject, float>? apply = null, bool loop = false)
    {
        Name = name; Length = MathF.Max(1e-3f, length); Apply = apply; Loop = loop;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    public float Speed { get; set; } = 1f;
    /// <summary>Poses the object at a normalised time (0..1, or beyond for looping states).</summary>
    public Action<GameObject, float>? Apply { get; }
    /// <summary>State entered when this one ends (non-looping states only).</summary>
    public string? Next { get; set; }
}

/// <summary>
/// A small animation state machine: named states, transitions fired by triggers, and the playback
/// speed of each state. Triggers stay set until a transition consumes them.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, AnimationState> _states = new(StringComparer.Ordinal);
    private readonly List<(string? From, string Trigger, string To)> _transitions = new();
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    private AnimationState? _current;
    private float _time;

    public float Speed = 1f;
    public string? CurrentStateName => _current?.Name;
    public float NormalizedTime => _current == null ? 0 : _time / _current.Length;

    public Animator AddState(AnimationState state, bool isDefault = false)
    {
        _states[state.Name] = state;
        if (isDefault || _current == null) { _current = state; _time = 0; }
        return this;
    }

    /// <summary>When <paramref name="trigger"/> is set while in <paramref name="from"/> (null: any state), go to <paramref name="to"/>.</summary>
    public Animator AddTransition(string? from, string trigger, string to)
    {
        _transitions.Add((from, trigger, to));
        return this;
    }

    public AnimationState? GetState(string name) => _states.GetValueOrDefault(name);

    public void SetTrigger(string name) => _triggers.Add(name);
    public void ResetTrigger(string name) => _triggers.Remove(name);
    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    public void Play(string state)
    {
        if (_states.TryGetValue(state, out var s)) { _current = s; _time = 0; }
    }

    protected override void Update()
    {
        if (_triggers.Count > 0)
        {
            foreach (var (from, trigger, to) in _transitions)
            {
                if (!_triggers.Contains(trigger)) continue;
                if (from != null && from != _current?.Name) continue;
                if (!_states.TryGetValue(to, out var target)) continue;
                _triggers.Remove(trigger);
                if (target != _current) { _current = target; _time = 0; }
                break;
            }
        }
        if (_current == null) return;
        _time += Time.DeltaTime * Speed * _current.Speed;
        if (!_current.Loop && _time >= _current.Length)
        {
            if (_current.Next != null && _states.TryGetValue(_current.Next, out var next))
            {
                _current.Apply?.Invoke(GameObject, 1f);
                _current = next; _time = 0;
            }
            else _time = _current.Length;
        }
        _current.Apply?.Invoke(GameObject, _time / _current.Length);
    }
}
