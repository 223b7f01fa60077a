using Umbrel.Engine.Audio;
using Umbrel.Engine.Core;
using Umbrel.Engine.Physics;

namespace Umbrel.Game.PageHunt;

/// <summary>A trigger volume that plays a scare sound each time the player walks into it.</summary>
public sealed class EnemySound : Behaviour
{
    [RequiredReference] public GameObject? Player;
    [RequiredReference] public AudioClip? scareSound;

    private AudioSource? _source;

    protected override void Start()
    {
        if (Source == null) Log.Warning($"EnemySound on \"{Name}\": no AudioSource to play the scare through");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (Player == null || other.GameObject.Tag != Player.Tag) return;
        Source?.PlayOneShot(scareSound, 1f);
    }

    // Looked up on use: a trigger can fire in the physics step before this component's Start.
    private AudioSource? Source => _source ??= GetComponent<AudioSource>();
}
