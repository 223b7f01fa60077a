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
    /// <summary>Frames of the walk in which the stalker's static covered any of the view.</summary>
    public int StaticFrames { get; set; }
    /// <summary>Frames in which the whole-hunt route held the player's health up (it spares the player until the fifth page).</summary>
    public int SparedFrames { get; set; }
    /// <summary>How many trees stood for each of the level's own (the bench's --trees).</summary>
    public int TreeFactor { get; set; } = 1;
    /// <summary>How the walk ended: the hunt lost or won, or the time it was given ran out.</summary>
    public string Ending { get; set; } = "";
    /// <summary>Seconds into the walk of the first page taken and of the hunt's end (null when it did not come).</summary>
    public double? FirstPageAtS { get; set; }
    public double? HuntEndedAtS { get; set; }
    public List<string> Notes { get; set; } = new();
}
