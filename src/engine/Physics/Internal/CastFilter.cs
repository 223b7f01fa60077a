using Jitter2.Collision;
using Umbrel.Engine.Core;

namespace Umbrel.Engine.Physics.Internal;

/// <summary>
/// What the running query may hit: its layer mask, whether it sees triggers, and the collider (and
/// hierarchy) it ignores. The settings live in fields so a cast allocates nothing.
/// </summary>
internal sealed class CastFilter
{
    private int _mask;
    private bool _ignoreTriggers;
    private ColliderProxy? _ignore;
    /// <summary>A character ignores everything it carries on its children.</summary>
    private Transform? _ignoreRoot;

    /// <summary>Sets up a query; false when its mask sees no layer at all.</summary>
    public bool Begin(LayerMask? mask, TriggerInteraction triggers, ColliderProxy? ignore, Transform? ignoreRoot = null)
    {
        _mask = (mask ?? LayerMask.DefaultRaycastLayers).Value;
        _ignoreTriggers = triggers == TriggerInteraction.Ignore;
        _ignore = ignore;
        _ignoreRoot = ignoreRoot;
        return _mask != 0;
    }

    /// <summary>Forgets the ignored collider and hierarchy, so the filter holds no object after a move.</summary>
    public void End()
    {
        _ignore = null;
        _ignoreRoot = null;
    }

    /// <summary>
    /// Cheap test of a tree leaf before its exact test: only what the shape itself holds, so large
    /// worlds do not pay a trip to the collider and its object for every leaf a cast passes.
    /// </summary>
    public bool Candidate(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape s) return false;
        if (_ignoreTriggers && s.IsTrigger) return false;
        var p = s.Owner;
        if (p == _ignore) return false;
        return _ignoreRoot == null || !p.Collider.Transform.IsChildOf(_ignoreRoot);
    }

    public bool CandidateCollider(ColliderProxy p)
        => p != _ignore && !(_ignoreTriggers && p.IsTrigger)
           && (_ignoreRoot == null || !p.Collider.Transform.IsChildOf(_ignoreRoot));

    /// <summary>The layer is read live (objects change layers freely), only for shapes actually hit.</summary>
    public bool OnMaskedLayer(IDynamicTreeProxy? proxy)
        => proxy is IColliderShape s && OnMaskedLayer(s.Owner);

    public bool OnMaskedLayer(ColliderProxy p) => (_mask & (1 << (p.Collider.GameObject.Layer & 31))) != 0;

    /// <summary>Both tests, for queries that look at overlaps instead of hits.</summary>
    public bool Accepts(IDynamicTreeProxy proxy) => Candidate(proxy) && OnMaskedLayer(proxy);
}
