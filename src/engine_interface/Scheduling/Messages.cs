/*
 * Calls a method by name on a game object's behaviours, looking it up by each one's runtime type
 * and running it through the world's SafeCall. An inactive target receives nothing, which counts
 * as having no receiver.
 */
namespace Umbrel.Engine;

/// <summary>Named messages sent to an object: every behaviour with an operation of that name answers.</summary>
public sealed class Messages
{
    private readonly World _world;
    internal Messages(World world) { _world = world; }

    public int Send(GameObject target, string methodName, bool receiverRequired)
    {
        int received = 0;
        if (target.ActiveInHierarchy)
        {
            // Iterates over a copy, so a called method may change the component list; IsDestroyed
            // is checked at each turn for the same reason.
            foreach (var c in target.Components.ToArray())
            {
                if (c is not Behaviour b || c.IsDestroyed) continue;
                var m = MethodCache.Find(c.GetType(), methodName);
                if (m == null) continue;
                received++;
                _world.SafeCall(b, methodName, () => m.Invoke(b, null));
            }
        }
        if (received == 0 && receiverRequired)
            _world.Log.Error($"SendMessage {methodName} has no receiver!");
        return received;
    }
}
