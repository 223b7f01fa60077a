namespace Umbrel.Engine.Platform;

/// <summary>Opens a web page in the system browser.</summary>
public interface IWebOpener
{
    /// <summary>Returns false (and logs why) when the address was refused or no browser could be started.</summary>
    bool Open(string url);
}
