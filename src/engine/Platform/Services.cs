using Umbrel.Engine.Core;

namespace Umbrel.Engine.Platform;

/// <summary>
/// The platform services of a world besides drawing, sound and physics: the engine's own state that
/// hosts read (cursor, debug panel, the viewer's head) and the registry of the services the game and
/// the host register. Registered services that are <see cref="IFrameService"/>s take part in every frame.
/// </summary>
public sealed class Services : ServiceRegistry, IDisposable
{
    private readonly List<IFrameService> _frameServices = new();
    public World World { get; private set; } = null!;

    public CursorState Cursor { get; } = new();
    public DebugPanel DebugPanel { get; } = new();
    public ViewerHead ViewerHead { get; } = new();

    /// <summary>Game build settings that are configuration, not code (ad unit ids, the store page address).</summary>
    public Dictionary<string, string> BuildSettings { get; } = new(StringComparer.Ordinal);

    /// <summary>Where screenshots are written (under the data folder).</summary>
    public string DataFolder { get; set; } = Path.Combine(Path.GetTempPath(), "umbrel");

    public Services()
    {
        Register<IWebOpener>(new NoWebOpener());
    }

    internal void Attach(World world) => World = world;

    /// <summary>Adds a service that advances with the frames (an ad that plays, say).</summary>
    public void AddFrameService(IFrameService s) { if (!_frameServices.Contains(s)) _frameServices.Add(s); }

    // A service replaced by another stops taking part in the frames; the new one joins them.
    protected override void Replaced(object? previous, object service)
    {
        if (previous is IFrameService old) _frameServices.Remove(old);
        if (service is IFrameService f) AddFrameService(f);
    }

    internal void BeforeFrame() { foreach (var s in _frameServices) s.Tick(World); }
    internal void OnGui() { foreach (var s in _frameServices) s.OnGui(World); }

    public void Dispose() { foreach (var s in _frameServices) if (s is IDisposable d) d.Dispose(); }
}
