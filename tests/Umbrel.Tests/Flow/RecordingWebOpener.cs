using Umbrel.Engine.Platform;

namespace Umbrel.Tests.Flow;

/// <summary>Records the pages asked for and reports them opened.</summary>
internal sealed class RecordingWebOpener : IWebOpener
{
    public List<(string Url, double At)> Opened { get; } = new();
    public Func<double> Clock = () => 0;
    public bool Open(string url) { Opened.Add((url, Clock())); return true; }
}
