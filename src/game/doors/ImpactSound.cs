using Umbrel.Engine.Audio;
using Umbrel.Engine.Core;

namespace Umbrel.Game.Doors;

/// <summary>A thrown thing's sound when it strikes something, louder the harder it hits; taps below a walking pace stay silent.</summary>
public sealed class ImpactSound : Behaviour
{
    [RequiredReference] public AudioSource? source;
    public AudioClip? clip;
    /// <summary>Slowest impact heard, and the speed heard at full volume (units per second).</summary>
    public float minSpeed = 0.8f;
    public float fullSpeed = 7f;
    public float volume = 1f;

    private float last = float.NegativeInfinity;


    protected override void OnCollisionEnter(Collision collision)
    {
        float speed = collision.RelativeVelocity.Length();
        // One knock per bounce: the contacts of a tumbling box come in bursts.
        if (source == null || speed < minSpeed || Time.GameTime - last < 0.08f) return;
        last = Time.GameTime;
        source.PlayOneShot(clip, volume * Math.Clamp(speed / fullSpeed, 0.1f, 1f));
    }
}
