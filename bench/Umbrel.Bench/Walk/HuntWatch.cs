using Umbrel.Engine.Core;
using Umbrel.Engine.Rendering;
using Umbrel.Game.PageHunt;

namespace Umbrel.Bench.Walk;

/// <summary>
/// Follows the hunt from outside during the walk: the first page taken, the stalker's static on screen, and the
/// hunt's end, lost or won. Finds what it reads once, at the start, so watching allocates nothing per frame.
/// </summary>
internal sealed class HuntWatch
{
    private readonly PlayerHealth? _health;
    private readonly CollectPapers? _pages;
    private readonly ScreenOverlay? _static;
    private readonly int _pagesAtStart;

    public HuntWatch(World world)
    {
        var player = world.FindWithTag("Player");
        _health = player?.GetComponent<PlayerHealth>();
        _pages = player?.GetComponent<CollectPapers>();
        _static = world.FindIncludingInactive("StaticObject")?.GetComponent<ScreenOverlay>();
        _pagesAtStart = CollectPapers.papers;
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

    /// <summary>Reads the hunt after a frame, <paramref name="walked"/> seconds into the walk.</summary>
    public void After(double walked)
    {
        if (_static is { IsVisible: true } s && s.Material.EffectiveColor.a > 0.001f) StaticFrames++;
        if (FirstPageAt == null && CollectPapers.papers > _pagesAtStart) FirstPageAt = walked;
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
