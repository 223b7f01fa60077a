/*
 * One press of Main_Menu swaps the visible objects, starts both sounds and schedules loadmenu by
 * name; the played flag keeps the sequence to a single run per load.
 */
using Umbrel.Engine.Audio;
using Umbrel.Engine.Core;

namespace Umbrel.Game.Flow;

/// <summary>The same closing sequence as the credits, started by a button: 5 s after the press the store page opens.</summary>
[Fixed]
public sealed class exit_menu : Behaviour
{
    [RequiredReference] public GameObject? a;
    [RequiredReference] public GameObject? b;
    [RequiredReference] public GameObject? c;
    [RequiredReference] public AudioClip? suspense;
    [RequiredReference] public AudioClip? door;
    [RequiredReference] public AudioSource? susSource;
    [RequiredReference] public AudioSource? doorsource;
    public bool played;

    /// <summary>
    /// Clears whatever value the public field was given in the scene, so the first press counts.
    /// </summary>
    protected override void Start() => played = false;

    public void Main_Menu()
    {
        // Without this, a second press within the 5 s would replay the sounds and queue a second
        // loadmenu.
        if (played) return;
        played = true;
        a?.SetActive(false);
        c?.SetActive(false);
        b?.SetActive(true);
        susSource?.PlayOneShot(suspense, 0.8f);
        doorsource?.PlayOneShot(door, 1f);
        Invoke(nameof(loadmenu), 5f);
    }

    private void loadmenu() => StorePage.Open(World);
}
