using Umbrel.Engine.Audio;
using Umbrel.Engine.Core;

namespace Umbrel.Game.LevelEvents.House;

/// <summary>
/// The finale: the swarm pours out, the two giant spiders follow at 10 s, an ambulance wails at 26.5 s,
/// and at 37 s the credits of this variant load. It runs only while "spiders" is still 0.
/// </summary>
[Fixed]
public sealed class activate_spiders : OneShotTrigger
{
    public const string NormalScene = "MainBHouseWorking2", VrScene = "VR Cardboard";

    [RequiredReference] public GameObject?[] spiders = Array.Empty<GameObject?>();
    [RequiredReference] public GameObject? a, b;
    [RequiredReference] public AudioClip? sound, soundambulance;
    [RequiredReference] public AudioSource? source, sourceambulance;

    protected override bool Ready => Settings.GetInt(EventKeys.Spiders) == 0;

    protected override void Fire()
    {
        Show(spiders);
        At(10f, nameof(GiantSipders));
        Sound(source, sound, 5f);
        At(26.5f, nameof(playambulance));
        At(37f, nameof(loadcredits));
        SetFlag(EventKeys.Spiders, 1);
    }

    public void GiantSipders() => Show(a, b);
    public void playambulance() => Sound(sourceambulance, soundambulance, 7f);

    public void loadcredits()
    {
        var name = Scenes.ActiveSceneName;
        if (name == NormalScene) Scenes.LoadScene("credits_normal");
        else if (name == VrScene) Scenes.LoadScene("credits");
    }
}
