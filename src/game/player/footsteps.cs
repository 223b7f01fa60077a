using Umbrel.Engine.Audio;
using Umbrel.Engine.Core;
using Umbrel.Engine.Physics;

namespace Umbrel.Game.Player;

/// <summary>
/// Plays the step sound while the capsule moves. The countdown between steps drops by one physics
/// step per frame, so it lasts a fixed number of frames whatever the frame rate.
/// </summary>
[Fixed]
public sealed class footsteps : Behaviour
{
    [RequiredReference] public AudioSource? a;
    private CharacterController? controller;
    private float footstepTime = 1f;

    protected override void Start() => controller = GetComponent<CharacterController>();

    protected override void Update()
    {
        float speed = controller!.Velocity.Length();
        if (speed > 0.2f && !a!.IsPlaying && footstepTime <= 0f)
        {
            a.Play();
            footstepTime = 1f;
        }
        footstepTime -= Time.FixedDeltaTime;
    }
}
