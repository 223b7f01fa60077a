namespace Umbrel.Bench.Report;

/// <summary>How the scripted walk went: where it ended and what it passed.</summary>
public sealed class RouteFigures
{
    public string Scene { get; set; } = "";
    public bool StayedInScene { get; set; }
    public bool PlayerFound { get; set; }
    public double DistanceWalkedM { get; set; }
    public int WaypointsReached { get; set; }
    public int Waypoints { get; set; }
    public int PagesTaken { get; set; }
    public float? PlayerHealth { get; set; }
    /// <summary>The closest the stalker came during warm-up and walk, in metres.</summary>
    public double? StalkerNearestM { get; set; }
    public List<string> Notes { get; set; } = new();
}
