using Umbrel.Engine.Audio;
using Umbrel.Engine.Core;

namespace Umbrel.Game.Player;

/// <summary>Plays the audio source of its own object from the start whenever the right mouse button goes down.</summary>
[Fixed]
public sealed class ClickSound : Behaviour
{
    private AudioSource? source;

    protected override void Start()
    {
        source = GetComponent<AudioSource>();
        if (source == null) Log.Warning($"ClickSound on \"{Name}\": there is no audio source on the object to click with");
    }

    protected override void Update()
    {
        if (source != null && Input.GetMouseButtonDown(1)) source.Play();
    }
}
