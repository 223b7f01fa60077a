using Umbrel.Game.Ads;

namespace Umbrel.Tests.Support;

/// <summary>A rewarded-ad service that is ready or not, answers every show with the set result, and records what it was asked.</summary>
internal sealed class ScriptedRewardedAds : IRewardedAds
{
    public bool Ready { get; set; }
    public ShowResult Result { get; set; } = ShowResult.Finished;
    /// <summary>Runs as a show starts, before its result is reported.</summary>
    public Action? OnShow { get; set; }
    /// <summary>Times it was asked whether an ad is ready.</summary>
    public int Asked { get; private set; }
    /// <summary>The placements shown, in order.</summary>
    public List<string> Shown { get; } = new();

    public bool IsReady(string placement) { Asked++; return Ready && placement == "rewardedVideo"; }

    public void Show(string placement, Action<ShowResult> onResult)
    {
        Shown.Add(placement);
        OnShow?.Invoke();
        onResult(Result);
    }

    public bool IsShowing => false;
}
