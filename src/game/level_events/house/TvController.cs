using Umbrel.Engine.Core;

namespace Umbrel.Game.LevelEvents.House;

/// <summary>The television comes on with static and the music box starts; the static goes after 5 s.</summary>
[Fixed]
public sealed class TvController : OneShotTrigger
{
    [RequiredReference] public GameObject? stati;
    [RequiredReference] public GameObject? musicbox;

    protected override void Fire()
    {
        Show(stati, musicbox);
        At(5f, nameof(Destroyme));
    }

    public void Destroyme() => Hide(stati);
}
