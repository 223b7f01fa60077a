using Umbrel.Engine.Core;
namespace Umbrel.Engine.Scheduling;

/// <summary>
/// Operations of components scheduled by name, once or repeating, in game time (so time scale 0 holds them).
/// Rules:
/// - a due operation whose object is inactive is skipped: a single one is gone, a repeating one keeps
///   its period and runs again at its next due time after the object is back;
/// - a disabled component (enabled = false) on an active object still gets its operations;
/// - destroying the component or its object cancels its schedules (at the end of that frame);
/// - replacing the scene drops all of them.
/// A repeating operation fires at most once per frame and catches up over later frames.
/// </summary>
public sealed class Scheduler
{
    private sealed class Entry
    {
        public Behaviour Owner = null!;
        public string Name = "";
        public Action? Call;
        public double Due;
        public float Period; // < 0: once
        public bool Cancelled;
        public long Seq;
    }

    private readonly World _world;
    private readonly List<Entry> _entries = new();
    private readonly List<Entry> _due = new();
    private long _seq;

    internal Scheduler(World world) { _world = world; }

    public int Count => _entries.Count;

    internal void Schedule(Behaviour owner, string name, float delay, float period)
    {
        var method = MethodCache.Find(owner.GetType(), name);
        if (method == null)
        {
            _world.Log.Error($"Trying to Invoke method: {owner.GetType().Name}.{name} couldn't be called.");
            return;
        }
        // Operations that return something (a routine, a flag) run too; their result is dropped.
        var call = method.ReturnType == typeof(void)
            ? (Action)Delegate.CreateDelegate(typeof(Action), owner, method)
            : () => method.Invoke(owner, null);
        _entries.Add(new Entry
        {
            Owner = owner, Name = name, Call = call,
            Due = _world.Time.TimeAsDouble + Math.Max(0f, delay),
            Period = period < 0 ? -1f : Math.Max(period, 0.00001f),
            Seq = _seq++,
        });
    }

    internal void Cancel(Behaviour owner, string? name)
    {
        foreach (var e in _entries)
            if (e.Owner == owner && (name == null || e.Name == name)) e.Cancelled = true;
        _entries.RemoveAll(e => e.Cancelled);
    }

    internal bool IsScheduled(Behaviour owner, string? name)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && e.Owner == owner && (name == null || e.Name == name)) return true;
        return false;
    }

    internal void CancelAllOf(GameObject go)
    {
        bool any = false;
        foreach (var e in _entries)
            if (e.Owner.GameObject == go) { e.Cancelled = true; any = true; }
        if (any) _entries.RemoveAll(e => e.Cancelled);
    }

    internal void Clear() { foreach (var e in _entries) e.Cancelled = true; _entries.Clear(); }

    /// <summary>Runs everything due at the current game time, in order of due time then scheduling order.</summary>
    internal void RunDue()
    {
        double now = _world.Time.TimeAsDouble;
        _due.Clear();
        foreach (var e in _entries) if (!e.Cancelled && e.Due <= now + Time.DueSlack) _due.Add(e);
        if (_due.Count == 0) return;
        if (_due.Count > 1) _due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Seq.CompareTo(b.Seq));
        bool removeAny = false;
        foreach (var e in _due)
        {
            if (e.Cancelled) { removeAny = true; continue; }
            if (e.Period < 0) { e.Cancelled = true; removeAny = true; }
            else e.Due += e.Period;
            if (e.Owner.IsDestroyed) { e.Cancelled = true; removeAny = true; continue; }
            if (!e.Owner.GameObject.ActiveInHierarchy) continue;
            _world.SafeCall(e.Owner, e.Name, e.Call!);
        }
        if (removeAny) _entries.RemoveAll(static e => e.Cancelled);
    }
}
