using System.Numerics;
using Umbrel.Engine.Audio;
using Umbrel.Engine.Core;

namespace Umbrel.Game.PageHunt;

/// <summary>
/// A figure that jumps to a random point of a box every <see cref="spawnRate"/> seconds while the
/// player is far, and stands still with its own sound playing while the player is near.
/// </summary>
public sealed class BasicUmbrelTeleport : Behaviour
{
    [RequiredReference] public Transform? player;
    public Vector3 spawnOrgin;
    public Vector3 maximum;
    public float spawnRate;
    public float distanceToPlayer;
    private bool nearPlayer;
    private float nextTeleport;

    // Optional: without a source (or a clip) the figure only teleports.
    private AudioSource? _sound;

    protected override void Start()
    {
        // Counted from now, not from the start of the game: a level entered late would otherwise
        // begin with a burst of jumps, one a frame, until the schedule caught up.
        nextTeleport = Time.GameTime + spawnRate;
        _sound = GetComponent<AudioSource>();
    }

    protected override void Update()
    {
        if (!nearPlayer && Time.GameTime > nextTeleport)
        {
            // Drawn x, then y, then z.
            float x = Random.Range(spawnOrgin.X, maximum.X);
            float y = Random.Range(spawnOrgin.Y, maximum.Y);
            float z = Random.Range(spawnOrgin.Z, maximum.Z);
            Transform.Position = new Vector3(x, y, z);
            // One period on: after a long spell near the player it jumps every frame until it has caught up.
            nextTeleport += spawnRate;
        }

        if (player == null) return;
        if (Vector3.DistanceSquared(Transform.Position, player.Position) > distanceToPlayer * distanceToPlayer)
        {
            _sound?.Stop();
            nearPlayer = false;
        }
        else
        {
            if (_sound != null && _sound.Clip != null && !_sound.IsPlaying) _sound.Play();
            nearPlayer = true;
        }
    }
}
