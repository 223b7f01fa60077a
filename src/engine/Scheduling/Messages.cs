using Umbrel.Engine.Core;

namespace Umbrel.Engine.Scheduling;

/// <summary>Named messages sent to an object: every behaviour with an operation of that name answers.</summary>
public sealed class Messages
{
    private readonly IErrorReporter _errors;
    internal Messages(IErrorReporter errors) { _errors = errors; }

    // Receivers made ready at load: a call through reflection builds its invoker the first times it runs, which allocates.
    private readonly Dictionary<(Behaviour, string), Action> _prepared = new();

    /// <summary>Makes ready now, for every behaviour on <paramref name="target"/>, what the first messages of that name would
    /// look up and build (by reflection, which allocates), so that message in play allocates nothing.</summary>
    public void Prepare(GameObject target, string methodName)
    {
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.IsDestroyed) continue;
            var m = MethodCache.Find(b.GetType(), methodName);
            if (m == null || m.ReturnType != typeof(void)) continue;
            _prepared[(b, methodName)] = (Action)Delegate.CreateDelegate(typeof(Action), b, m);
        }
    }

    /// <summary>Drops what was made ready for the scene that goes.</summary>
    internal void Clear() => _prepared.Clear();

    public int Send(GameObject target, string methodName, bool receiverRequired)
    {
        int received = 0;
        if (target.ActiveInHierarchy)
        {
            // By index without a copy: destruction waits for the end of the frame, so nothing leaves the list.
            var comps = target.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Behaviour b || b.IsDestroyed) continue;
                if (_prepared.TryGetValue((b, methodName), out var ready))
                {
                    received++;
                    try { ready(); }
                    catch (Exception ex) { _errors.Caught(b, methodName, ex); }
                    continue;
                }
                var m = MethodCache.Find(b.GetType(), methodName);
                if (m == null) continue;
                received++;
                try { m.Invoke(b, null); }
                catch (Exception ex) { _errors.Caught(b, methodName, ex); }
            }
        }
        if (received == 0 && receiverRequired)
            _errors.ReportError($"SendMessage {methodName} has no receiver!");
        return received;
    }
}
