using Umbrel.Engine.Core;
using Umbrel.Game.Ads;

namespace Umbrel.Game.Flow;

/// <summary>Starts a game mode from the menu: a rewarded-ad attempt, then the mode's scene at once.</summary>
[Fixed]
public sealed class main_scenes_controller : Behaviour
{
    public void LoadKOLV() => Load(2);
    public void LoadNormalUmbrel() => Load(1);
    public void LoadVRUmbrel() => Load(7);
    public void LoadFreeflyUmbrel() => Load(8);

    private void Load(int buildIndex)
    {
        // The load does not wait for the ad; the ad's window sits over the new scene.
        ShowRewardedAd();
        Scenes.LoadScene(buildIndex);
    }

    public void ShowRewardedAd() => RewardedAdAttempt.Show(World, HandleShowResult);

    private void HandleShowResult(ShowResult result) => RewardedAdAttempt.LogResult(Log, result);
}
