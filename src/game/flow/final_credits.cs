using Umbrel.Engine.Audio;
using Umbrel.Engine.Core;

namespace Umbrel.Game.Flow;

/// <summary>
/// The closing sequence of a credits scene: at 10 s the credits give way to the closing picture with
/// a door and a suspense sting, and 5 s later the companion game's store page opens.
/// </summary>
[Fixed]
public sealed class final_credits : Behaviour
{
    [RequiredReference] public GameObject? a;
    [RequiredReference] public GameObject? b;
    [RequiredReference] public AudioClip? door;
    [RequiredReference] public AudioClip? suspense;
    [RequiredReference] public AudioSource? doorsource;
    [RequiredReference] public AudioSource? suspensesource;
    public bool played;

    protected override void Start() => Invoke(nameof(next), 10f);

    private void next()
    {
        if (played) return;
        played = true;
        a?.SetActive(false);
        b?.SetActive(true);
        doorsource?.PlayOneShot(door, 1f);
        suspensesource?.PlayOneShot(suspense, 0.8f);
        Invoke(nameof(mainmenu), 5f);
    }

    // The credits scene stays behind the browser.
    private void mainmenu() => StorePage.Open(World);
}
