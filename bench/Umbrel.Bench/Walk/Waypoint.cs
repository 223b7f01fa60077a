using System.Numerics;

namespace Umbrel.Bench.Walk;

/// <summary>A point the pilot walks to; at one with something to look at it stops, faces it and presses E.</summary>
public readonly record struct Waypoint(Vector3 Position, Vector3? LookAt = null);
