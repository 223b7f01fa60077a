using Umbrel.Engine.Core;
using Umbrel.Engine.Platform.Outside;
namespace Umbrel.Engine.Platform;

public enum CursorLockMode { None, Locked }

/// <summary>The pointer: locked and hidden while a level is played, free in menus and on pause.</summary>
public sealed class CursorState
{
    public CursorLockMode LockState { get; set; } = CursorLockMode.None;
    public bool Visible { get; set; } = true;
}

/// <summary>
/// The platform services the game calls besides drawing, sound and physics. Each outside service
/// is an interface with a local implementation; hosts may swap in their own.
/// </summary>
public sealed class Services : IDisposable
{
    private readonly List<IFrameService> _frameServices = new();
    public World World { get; private set; } = null!;

    public CursorState Cursor { get; } = new();
    public DebugPanel DebugPanel { get; } = new();
    public IWebOpener WebOpener { get; set; } = new NoWebOpener();
    public IRewardedAds RewardedAds { get; set; } = new NoRewardedAds();
    public IBannerAds BannerAds { get; set; } = new NoBannerAds();
    public IVrVideoAds VrVideoAds { get; set; } = new NoVrVideoAds();
    public IVrViewer VrViewer { get; set; } = new VrViewerState();

    /// <summary>Game build settings that are configuration, not code (ad unit ids, the store page address).</summary>
    public Dictionary<string, string> BuildSettings { get; } = new(StringComparer.Ordinal);

    /// <summary>Where screenshots are written (under the data folder).</summary>
    public string DataFolder { get; set; } = Path.Combine(Path.GetTempPath(), "umbrel");

    internal void Attach(World world)
    {
        World = world;
        foreach (var s in new object[] { WebOpener, RewardedAds, BannerAds, VrVideoAds, VrViewer })
            if (s is IFrameService f && !_frameServices.Contains(f)) _frameServices.Add(f);
    }

    /// <summary>Adds a service that advances with the frames (an ad that plays, say).</summary>
    public void AddFrameService(IFrameService s) { if (!_frameServices.Contains(s)) _frameServices.Add(s); }

    internal void BeforeFrame() { foreach (var s in _frameServices) s.Tick(World); }
    internal void OnGui() { foreach (var s in _frameServices) s.OnGui(World); }

    public void Dispose() { foreach (var s in _frameServices) if (s is IDisposable d) d.Dispose(); }
}

/// <summary>A service that takes part in every frame (and may draw in the GUI pass).</summary>
public interface IFrameService
{
    void Tick(World world);
    void OnGui(World world);
}

/// <summary>The on-screen debug panel: named entries grouped by category, hidden by default.</summary>
public sealed class DebugPanel
{
    private readonly SortedDictionary<string, SortedDictionary<string, string>> _entries = new(StringComparer.Ordinal);
    public bool Visible { get; set; }

    public void Set(string category, string name, string value)
    {
        if (!_entries.TryGetValue(category, out var c)) _entries[category] = c = new(StringComparer.Ordinal);
        c[name] = value;
    }

    public void Remove(string category, string name) { if (_entries.TryGetValue(category, out var c)) c.Remove(name); }

    public IEnumerable<(string Category, IReadOnlyDictionary<string, string> Entries)> Categories
    {
        get { foreach (var kv in _entries) yield return (kv.Key, kv.Value); }
    }
}
