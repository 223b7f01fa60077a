using Jitter2.Collision;

namespace Umbrel.Engine.Physics.Internal;

/// <summary>Trigger volumes never take part in contact response; their overlaps are found by a pass of our own.</summary>
internal sealed class TriggerPairFilter : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is IColliderShape a && a.Owner.IsTrigger) return false;
        if (proxyB is IColliderShape b && b.Owner.IsTrigger) return false;
        return true;
    }
}
