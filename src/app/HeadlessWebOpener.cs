using Umbrel.Engine.Platform;

namespace Umbrel.App;

/// <summary>A run without a window never starts the desktop's browser; it says what it left closed.</summary>
internal sealed class HeadlessWebOpener(Log log) : IWebOpener
{
    public bool Open(string url)
    {
        log.Info("No window in this run: the web page was not opened.");
        return false;
    }
}
