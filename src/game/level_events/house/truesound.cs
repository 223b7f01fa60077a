using Umbrel.Engine.Audio;
using Umbrel.Engine.Core;

namespace Umbrel.Game.LevelEvents.House;

/// <summary>A sound now, a louder one at a minute, the last at a minute and a half; then it switches itself off.</summary>
[Fixed]
public sealed class truesound : OneShotTrigger
{
    [RequiredReference] public AudioClip? start_sound, final_sound, gameover;
    [RequiredReference] public AudioSource? source_one, source_two, gamesource;
    [RequiredReference] public GameObject? me;

    protected override void Fire()
    {
        Sound(source_one, start_sound, 3f);
        At(60f, nameof(scarehim));
        At(90f, nameof(gameoverp));
        At(120f, nameof(Destroyme));
    }

    public void scarehim() => Sound(source_two, final_sound, 5f);
    public void gameoverp() => Sound(gamesource, gameover, 1f);
    public void Destroyme() => Hide(me);
}
