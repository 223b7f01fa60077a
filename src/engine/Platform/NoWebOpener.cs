namespace Umbrel.Engine.Platform;

/// <summary>Refuses everything; the opener a world has until a host or the game registers another.</summary>
public sealed class NoWebOpener : IWebOpener
{
    public List<string> Requested { get; } = new();
    public bool Open(string url) { Requested.Add(url); return false; }
}
