using Umbrel.Engine.Core;

namespace Umbrel.Engine.Scheduling;

/// <summary>
/// Operations of components scheduled by name, once or repeating, in game time (so time scale 0 holds them).
/// Rules:
/// - a due operation runs whatever its object's activity: scripted timelines switch their own object
///   off halfway and still run to the end (timed routines, unlike these, end with their object);
/// - a disabled component (enabled = false) still gets its operations;
/// - destroying the component or its object cancels its schedules (at the end of that frame);
/// - replacing the scene drops all of them.
/// A repeating operation fires at most once per frame and catches up over later frames.
/// </summary>
public sealed class Scheduler
{
    private readonly IGameClock _clock;
    private readonly IErrorReporter _errors;
    private readonly List<ScheduledCall> _entries = new();
    private readonly List<ScheduledCall> _due = new();
    private long _seq;

    internal Scheduler(IGameClock clock, IErrorReporter errors)
    {
        _clock = clock;
        _errors = errors;
    }

    public int Count => _entries.Count;

    /// <summary>Schedules the owner's parameterless operation <paramref name="name"/>; a period below 0 runs it once.
    /// An unknown operation is logged and the handle comes back already cancelled.</summary>
    internal ScheduledCall Schedule(IScheduleOwner owner, string name, float delay, float period)
    {
        var method = MethodCache.Find(owner.GetType(), name);
        if (method == null)
        {
            _errors.ReportError($"Trying to Invoke method: {owner.GetType().Name}.{name} couldn't be called.");
            return new ScheduledCall(null, owner, name) { Cancelled = true };
        }
        // Operations that return something (a routine, a flag) run too; their result is dropped.
        var call = method.ReturnType == typeof(void)
            ? (Action)Delegate.CreateDelegate(typeof(Action), owner, method)
            : () => method.Invoke(owner, null);
        var entry = new ScheduledCall(this, owner, name)
        {
            Call = call,
            Due = _clock.TimeAsDouble + Math.Max(0f, delay),
            Period = period < 0 ? -1f : Math.Max(period, 0.00001f),
            Seq = _seq++,
        };
        _entries.Add(entry);
        return entry;
    }

    internal void Cancel(ScheduledCall call)
    {
        if (call.Cancelled) return;
        call.Cancelled = true;
        _entries.Remove(call);
    }

    /// <summary>Cancels the owner's schedules of that name, or all of them when <paramref name="name"/> is null.</summary>
    internal void Cancel(IScheduleOwner owner, string? name)
    {
        foreach (var e in _entries)
            if (e.Owner == owner && (name == null || e.Name == name)) e.Cancelled = true;
        _entries.RemoveAll(e => e.Cancelled);
    }

    internal bool IsScheduled(IScheduleOwner owner, string? name)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && e.Owner == owner && (name == null || e.Name == name)) return true;
        return false;
    }

    /// <summary>Cancels the schedules of every owner on <paramref name="holder"/>.</summary>
    internal void CancelAllOf(object holder)
    {
        bool any = false;
        foreach (var e in _entries)
            if (e.Owner.Holder == holder) { e.Cancelled = true; any = true; }
        if (any) _entries.RemoveAll(e => e.Cancelled);
    }

    internal void Clear() { foreach (var e in _entries) e.Cancelled = true; _entries.Clear(); }

    /// <summary>Runs everything due at the current game time, in order of due time then scheduling order.</summary>
    internal void RunDue()
    {
        double now = _clock.TimeAsDouble;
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
            try { e.Call!(); }
            catch (Exception ex) { _errors.Caught(e.Owner, e.Name, ex); }
        }
        if (removeAny) _entries.RemoveAll(static e => e.Cancelled);
    }
}
