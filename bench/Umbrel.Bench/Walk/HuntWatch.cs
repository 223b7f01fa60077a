using Umbrel.Engine.Core;
using Umbrel.Engine.Rendering;
using Umbrel.Game.PageHunt;
using Umbrel.Game.Player;

namespace Umbrel.Bench.Walk;

/// <summary>
/// Follows the hunt from outside during the walk: the first page taken, the stalker's static on screen, the scares set
/// off, and the hunt's end, lost or won. Finds what it reads once, at the start, so watching allocates nothing per frame.
/// </summary>
internal sealed class HuntWatch
{
    private readonly PlayerHealth? _health;
    private readonly CollectPapers? _pages;
    private readonly ScreenOverlay? _static;
    private readonly int _pagesAtStart;
    private readonly Trig[] _scares;
    private readonly NPCMovement[] _stalkers;
    private readonly splashScreen[] _flashes;
    private int _sightings;
    private readonly bool[] _seen;

    public HuntWatch(World world)
    {
        var player = world.FindWithTag("Player");
        _health = player?.GetComponent<PlayerHealth>();
        _pages = player?.GetComponent<CollectPapers>();
        _static = world.FindIncludingInactive("StaticObject")?.GetComponent<ScreenOverlay>();
        _pagesAtStart = CollectPapers.papers;
        _scares = world.FindObjectsOfType<Trig>();
        _stalkers = world.FindObjectsOfType<NPCMovement>();
        _seen = new bool[_stalkers.Length];
        _flashes = world.FindObjectsOfType<splashScreen>();
    }

    /// <summary>Until this many pages are taken the player is spared: health never drops below <see cref="SparedHealth"/>, so the route
    /// reaches the late hunt (the stalker fast and close) instead of ending at whichever page it first catches up; 0 spares nothing.</summary>
    public int SpareUntilPages { get; init; }
    public const float SparedHealth = 15f;

    public int StaticFrames { get; private set; }
    /// <summary>Frames in which the player was spared.</summary>
    public int SparedFrames { get; private set; }
    public double? FirstPageAt { get; private set; }
    public double? EndedAt { get; private set; }
    public bool Lost { get; private set; }
    public bool Won { get; private set; }
    /// <summary>Scares set off so far: a scare's volume entered, a picture flashed with a scream, or the stalker's sting when it
    /// catches sight of the player.</summary>
    public int ScaresSetOff { get; private set; }

    /// <summary>Reads the hunt after a frame, <paramref name="walked"/> seconds into the walk.</summary>
    public void After(double walked)
    {
        if (_static is { IsVisible: true } s && s.Material.EffectiveColor.a > 0.001f) StaticFrames++;
        if (FirstPageAt == null && CollectPapers.papers > _pagesAtStart) FirstPageAt = walked;
        int scares = 0;
        foreach (var t in _scares) if (t.trig) scares++;
        for (int i = 0; i < _stalkers.Length; i++)
        {
            // The sting plays once each time the stalker is seen, and is ready again once it is out of sight.
            bool seen = _stalkers[i].hasPlayedSeenSound;
            if (seen && !_seen[i]) _sightings++;
            _seen[i] = seen;
        }
        foreach (var f in _flashes) scares += f.Flashes;
        ScaresSetOff = scares + _sightings;
        if (EndedAt != null) return;
        if (_health != null && CollectPapers.papers < SpareUntilPages && _health.health < SparedHealth)
        {
            _health.health = SparedHealth;
            SparedFrames++;
        }
        Lost = _health is { seAcabo: true };
        Won = _pages != null && CollectPapers.papers >= _pages.papersToWin;
        if (Lost || Won) EndedAt = walked;
    }

    public string Ending(float limit) =>
        Lost ? $"the hunt was lost {EndedAt:0.0} s into the walk"
        : Won ? $"the hunt was won {EndedAt:0.0} s into the walk"
        : $"the walk's {limit:0} s ran out before the hunt ended";
}
