using Umbrel.Engine.Platform.Outside;

namespace Umbrel.Tests.Flow;

/// <summary>A rewarded service that is ready or not and answers every show with a set result.</summary>
internal sealed class ScriptedRewardedAds : IRewardedAds
{
    public bool Ready;
    public ShowResult Result = ShowResult.Finished;
    public List<string> Shown { get; } = new();
    public int Asked { get; private set; }

    public bool IsReady(string placement) { Asked++; return Ready && placement == "rewardedVideo"; }
    public void Show(string placement, Action<ShowResult> onResult) { Shown.Add(placement); onResult(Result); }
    public bool IsShowing => false;
}

/// <summary>Records the pages asked for and reports them opened.</summary>
internal sealed class RecordingWebOpener : IWebOpener
{
    public List<(string Url, double At)> Opened { get; } = new();
    public Func<double> Clock = () => 0;
    public bool Open(string url) { Opened.Add((url, Clock())); return true; }
}
