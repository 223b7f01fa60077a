using Umbrel.Engine.Core;

namespace Umbrel.Game.Ads;

/// <summary>Offers the rewarded video when the player dies: shown only if the service has one ready.</summary>
[Fixed]
public sealed class adreward : Behaviour
{
    public const string Placement = RewardedAdAttempt.Placement;

    private Action<ShowResult>? _handler;

    public void ShowRewardedAd() => RewardedAdAttempt.Show(World, _handler ??= HandleShowResult);

    private void HandleShowResult(ShowResult result) => RewardedAdAttempt.LogResult(Log, result);
}
