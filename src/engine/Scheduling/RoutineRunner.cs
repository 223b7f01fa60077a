using System.Collections;
using Umbrel.Engine.Core;
using Umbrel.Engine.Scenes;

namespace Umbrel.Engine.Scheduling;

/// <summary>
/// Timed routines (iterators). A routine runs at once up to its first yield; null resumes it in
/// the next frame, <see cref="WaitForSeconds"/> after that much game time, <see cref="WaitForEndOfFrame"/>
/// after drawing, a nested iterator or <see cref="Coroutine"/> when that one ends, an
/// <see cref="AsyncOperation"/> when it is done. Waits count game time, so time scale 0 holds them.
/// Rules: a routine ends at once when its object is deactivated (it does not come back with the object)
/// and when its component or object is destroyed (at the end of that frame); disabling the component
/// (enabled = false) does not stop it; replacing the scene drops all routines. A routine cannot be
/// started on an inactive object.
/// </summary>
public sealed class RoutineRunner
{
    private enum Wait { Frame, Seconds, EndOfFrame, FixedStep, Until, Child, Async }

    private sealed class Running
    {
        public Coroutine Handle = null!;
        public Stack<IEnumerator> Stack = new(4);
        public Wait Wait;
        public double ResumeAt;
        public long FrameStarted;
        public Func<bool>? Condition;
        public Coroutine? Child;
        public AsyncOperation? Async;
    }

    private readonly IGameClock _clock;
    private readonly IErrorReporter _errors;
    private readonly List<Running> _running = new(32);
    private readonly List<Running> _snapshot = new(32);
    // Finished records are used again, so starting a routine in play allocates only its handle (and the caller its
    // iterator). A record goes back only when no resume pass is under way, since that pass's snapshot may still hold it.
    private readonly Stack<Running> _free = new();
    private int _resuming;

    /// <summary>Records made up front: the routines a level starts now and then in play find one ready.</summary>
    internal const int Reserved = 32;

    internal RoutineRunner(IGameClock clock, IErrorReporter errors)
    {
        _clock = clock;
        _errors = errors;
        for (int i = 0; i < Reserved; i++) _free.Push(new Running());
    }

    public int Count => _running.Count;

    /// <param name="reuse">A finished handle of the caller's to carry this run, so that a routine restarted again and again
    /// allocates nothing; null or a handle still running gets a new one.</param>
    internal Coroutine Start(IScheduleOwner owner, IEnumerator routine, string? name, Coroutine? reuse = null)
    {
        var r = _free.Count > 0 ? _free.Pop() : new Running();
        if (reuse is { IsFinished: true } && !Holds(reuse))
        {
            reuse.Owner = owner; reuse.Name = name; reuse.IsFinished = false;
            r.Handle = reuse;
        }
        else r.Handle = new Coroutine(owner, name);
        r.Wait = Wait.Frame;
        r.Stack.Push(routine);
        if (!owner.IsActive)
        {
            _errors.ReportError($"Coroutine couldn't be started because the game object '{owner.HolderName}' is inactive!");
            r.Handle.IsFinished = true;
            var handle = r.Handle;
            Release(r);
            return handle;
        }
        _running.Add(r);
        Advance(r);
        return r.Handle;
    }

    // A run that just ended stays in the list until the next clean-up (and in a resume pass's snapshot until the pass is over):
    // its handle cannot carry a new run before then.
    private bool Holds(Coroutine handle)
    {
        for (int i = 0; i < _running.Count; i++) if (ReferenceEquals(_running[i].Handle, handle)) return true;
        if (_resuming > 0)
            for (int i = 0; i < _snapshot.Count; i++) if (ReferenceEquals(_snapshot[i].Handle, handle)) return true;
        return false;
    }

    internal Coroutine? StartByName(IScheduleOwner owner, string name)
    {
        var m = MethodCache.Find(owner.GetType(), name);
        if (m == null || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
        {
            _errors.ReportError($"Coroutine '{name}' couldn't be started: no such routine on {owner.GetType().Name}.");
            return null;
        }
        IEnumerator? it;
        try { it = (IEnumerator?)m.Invoke(owner, null); }
        catch (Exception ex) { _errors.ReportException(owner, name, ex.InnerException ?? ex); return null; }
        return it == null ? null : Start(owner, it, name);
    }

    internal void Stop(Coroutine c)
    {
        c.IsFinished = true;
        RemoveFinished();
    }

    internal void StopByName(IScheduleOwner owner, string name)
    {
        foreach (var r in _running) if (r.Handle.Owner == owner && r.Handle.Name == name) r.Handle.IsFinished = true;
        RemoveFinished();
    }

    internal void StopAll(IScheduleOwner owner)
    {
        foreach (var r in _running) if (r.Handle.Owner == owner) r.Handle.IsFinished = true;
        RemoveFinished();
    }

    /// <summary>Ends the routines of every owner on <paramref name="holder"/>.</summary>
    internal void StopAllOf(object holder)
    {
        bool any = false;
        foreach (var r in _running) if (r.Handle.Owner.Holder == holder) { r.Handle.IsFinished = true; any = true; }
        if (any) RemoveFinished();
    }

    internal void Clear()
    {
        foreach (var r in _running) r.Handle.IsFinished = true;
        RemoveFinished();
    }

    /// <summary>Takes the finished routines out of the list, in place and keeping the order of the rest.</summary>
    private void RemoveFinished()
    {
        int kept = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (r.Handle.IsFinished) Release(r);
            else _running[kept++] = r;
        }
        _running.RemoveRange(kept, _running.Count - kept);
    }

    private void Release(Running r)
    {
        if (_resuming > 0) return; // a snapshot may still hold it: left to the collector
        r.Stack.Clear();
        r.Handle = null!; // nothing of an unloaded scene stays reachable through the free records
        r.Condition = null;
        r.Child = null;
        r.Async = null;
        _free.Push(r);
    }

    /// <summary>Resumes routines waiting for a frame, for time, for a condition, a child or a load.</summary>
    internal void RunFrame() => Resume(static (r, clock) => r.Wait switch
    {
        Wait.Frame => r.FrameStarted < clock.FrameCount,
        Wait.Seconds => clock.TimeAsDouble + Time.DueSlack >= r.ResumeAt,
        Wait.Until => r.Condition!(),
        Wait.Child => r.Child!.IsFinished,
        Wait.Async => r.Async!.IsDone,
        _ => false,
    });

    internal void RunEndOfFrame() => Resume(static (r, _) => r.Wait == Wait.EndOfFrame);
    internal void RunAfterFixedStep() => Resume(static (r, _) => r.Wait == Wait.FixedStep);

    private void Resume(Func<Running, IGameClock, bool> ready)
    {
        if (_running.Count == 0) return;
        _snapshot.Clear();
        for (int i = 0; i < _running.Count; i++) _snapshot.Add(_running[i]);
        _resuming++;
        try { ResumeSnapshot(ready); }
        finally { _resuming--; }
        _snapshot.Clear();
        RemoveFinished();
    }

    private void ResumeSnapshot(Func<Running, IGameClock, bool> ready)
    {
        foreach (var r in _snapshot)
        {
            if (r.Handle.IsFinished) continue;
            bool isReady;
            try { isReady = ready(r, _clock); }
            catch (Exception ex) { _errors.ReportException(r.Handle.Owner, r.Handle.Name ?? "routine", ex); Finish(r); continue; }
            if (isReady) Advance(r);
        }
    }

    private static void Finish(Running r) => r.Handle.IsFinished = true;

    private void Advance(Running r)
    {
        while (true)
        {
            if (r.Handle.Owner.IsDestroyed || !r.Handle.Owner.IsActive) { Finish(r); return; }
            var top = r.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                _errors.ReportException(r.Handle.Owner, r.Handle.Name ?? "routine", ex);
                Finish(r);
                return;
            }
            if (!moved)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0) { Finish(r); return; }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    r.Wait = Wait.Frame; r.FrameStarted = _clock.FrameCount; return;
                case WaitForSeconds s:
                    r.Wait = Wait.Seconds; r.ResumeAt = _clock.TimeAsDouble + s.Seconds; return;
                case WaitForEndOfFrame:
                    r.Wait = Wait.EndOfFrame; return;
                case WaitForFixedUpdate:
                    r.Wait = Wait.FixedStep; return;
                case WaitUntil u:
                    if (u.Condition()) continue;
                    r.Wait = Wait.Until; r.Condition = u.Condition; return;
                case Coroutine c:
                    if (c.IsFinished) continue;
                    r.Wait = Wait.Child; r.Child = c; return;
                case AsyncOperation op:
                    if (op.IsDone) continue;
                    r.Wait = Wait.Async; r.Async = op; return;
                case IEnumerator nested:
                    r.Stack.Push(nested); continue;
                default:
                    r.Wait = Wait.Frame; r.FrameStarted = _clock.FrameCount; return;
            }
        }
    }
}
