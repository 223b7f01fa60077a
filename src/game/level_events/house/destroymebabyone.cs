using Umbrel.Engine.Core;

namespace Umbrel.Game.LevelEvents.House;

/// <summary>A heartbeat and two shrieks; the shrieks stop after 5 s and the trigger goes after a minute.</summary>
[Fixed]
public sealed class destroymebabyone : OneShotTrigger
{
    [RequiredReference] public GameObject? beat;
    [RequiredReference] public GameObject? scarejumpsoundone;
    [RequiredReference] public GameObject? scarejumpsoundtwo;
    [RequiredReference] public GameObject? me;

    protected override void Fire()
    {
        Show(beat, scarejumpsoundone, scarejumpsoundtwo);
        At(5f, nameof(desroythem));
        At(60f, nameof(desroyme));
    }

    public void desroythem() => Hide(scarejumpsoundone, scarejumpsoundtwo);
    public void desroyme() => Hide(me);
}
