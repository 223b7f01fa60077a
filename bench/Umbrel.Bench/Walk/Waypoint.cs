using System.Numerics;
using Umbrel.Engine.Core;

namespace Umbrel.Bench.Walk;

/// <summary>A point the pilot walks to; at one with something to look at it stops, faces it and presses E. One at a page
/// is passed over once the page is gone (taken on an earlier lap).</summary>
public readonly record struct Waypoint(Vector3 Position, Vector3? LookAt = null, GameObject? Page = null)
{
    public bool Spent => Page is { } p && (p.IsDestroyed || !p.ActiveInHierarchy);
}
