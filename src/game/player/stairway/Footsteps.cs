using Umbrel.Engine.Audio;
using Umbrel.Engine.Core;
using Umbrel.Engine.Physics;
using Umbrel.Game.LevelEvents.Stairway;

namespace Umbrel.Game.Player.Stairway;

/// <summary>
/// Steps on the stairway: while the player walks on the ground, a step every 0.55 s, alternating
/// between the pair of sounds 2..3 and the pair 0..1. Frozen while the player is held.
/// </summary>
public sealed class Footsteps : Behaviour
{
    public const float FirstDelay = 0.35f;
    public const float StepInterval = 0.55f;
    public const float WalkingSpeed = 0.2f;

    private float delay;
    private bool footside;
    private CharacterController? characterController;
    private AudioSource[] footsteps = Array.Empty<AudioSource>();

    public float Delay => delay;
    public bool Footside => footside;

    protected override void Start()
    {
        delay = FirstDelay;
        footside = false;
        characterController = GetComponent<CharacterController>();
        var holder = GameGlobals.sounds?.Transform.Find("footsteps")?.GameObject;
        footsteps = holder?.GetComponents<AudioSource>() ?? Array.Empty<AudioSource>();
    }

    protected override void Update()
    {
        if (GameGlobals.playerDisabled) return;
        if (!characterController!.IsGrounded) { delay = 0f; return; }
        float speed = GameGlobals.playerCharacterController!.Velocity.Length();
        if (speed > WalkingSpeed && delay <= 0f)
        {
            delay = StepInterval;
            int index = Random.Range(0, 2) + (footside ? 0 : 2);
            footsteps[index].Play();
            footside = !footside;
        }
        delay -= Time.DeltaTime;
    }
}
