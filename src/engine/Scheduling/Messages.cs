using Umbrel.Engine.Core;

namespace Umbrel.Engine.Scheduling;

/// <summary>Named messages sent to an object: every behaviour with an operation of that name answers.</summary>
public sealed class Messages
{
    private readonly IErrorReporter _errors;
    internal Messages(IErrorReporter errors) { _errors = errors; }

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
