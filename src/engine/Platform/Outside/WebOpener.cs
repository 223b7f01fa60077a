namespace Umbrel.Engine.Platform.Outside;

/// <summary>Opens a web page in the system browser.</summary>
public interface IWebOpener
{
    /// <summary>Returns false (and logs why) when the address was refused or no browser could be started.</summary>
    bool Open(string url);
}

/// <summary>Refuses everything; used headless and in tests that do not care.</summary>
public sealed class NoWebOpener : IWebOpener
{
    public List<string> Requested { get; } = new();
    public bool Open(string url) { Requested.Add(url); return false; }
}
