using Umbrel.Engine.Audio;
using Umbrel.Engine.Core;

namespace Umbrel.Game.Flow;

/// <summary>The same closing sequence as the credits, started by a button: 5 s after the press the store page opens.</summary>
public sealed class exit_menu : Behaviour
{
    public GameObject? a;
    public GameObject? b;
    public GameObject? c;
    public AudioClip? suspense;
    public AudioClip? door;
    public AudioSource? susSource;
    public AudioSource? doorsource;
    public bool played;

    protected override void Start() => played = false;

    public void Main_Menu()
    {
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
