using System.Numerics;
using Umbrel.Engine.Core;
using Umbrel.Engine.Physics;
using Umbrel.Game.Flow;
using Umbrel.Game.LevelEvents.Stairway;

namespace Umbrel.Game.Player.Stairway;

/// <summary>
/// Head bob for the stairway: moves its pivot (under the player) up and down in step with walking and
/// puts the level's main camera on the pivot's pose every frame.
/// </summary>
public sealed class FirstPersonCamSet : Behaviour
{
    /// <summary>Rest height of the pivot above the player's origin.</summary>
    public float m_midpoint = 1.75f;
    /// <summary>Largest bob at full input.</summary>
    public float m_bobbingAmount = 0.06f;
    /// <summary>Phase advance per unit walked forward.</summary>
    public float m_bobbingSpeed = 6f;

    private float m_timer;
    private Transform? m_transform;
    private CharacterController? m_characterController;

    public float Phase => m_timer;

    protected override void OnEnable() => m_timer = 0f;

    protected override void Start()
    {
        m_transform = Transform;
        m_characterController = Transform.Parent?.GameObject.GetComponent<CharacterController>();
    }

    protected override void Update()
    {
        float h = Input.GetAxis("Horizontal"), v = Input.GetAxis("Vertical");
        float wave;
        if (h != 0f || v != 0f)
        {
            wave = MathF.Sin(m_timer);
            m_timer += Vector3.Dot(m_characterController!.Velocity, m_transform!.Forward) * m_bobbingSpeed * Time.DeltaTime;
            // Only forward wraps: walking backwards runs the phase down, which a sine does not mind.
            if (m_timer > MathF.PI * 2f) m_timer -= MathF.PI * 2f;
        }
        else
        {
            m_timer = 0f;
            wave = 0f;
        }

        var p = m_transform!.LocalPosition;
        // With "Head bob" off in the settings the pivot rides at rest height; the phase still runs.
        if (!PlayerSettings.HeadBob(World.Settings)) wave = 0f;
        p.Y = wave != 0f ? m_midpoint + wave * Math.Clamp(MathF.Abs(h) + MathF.Abs(v), 0f, 1f) * m_bobbingAmount : m_midpoint;
        m_transform.LocalPosition = p;

        var cam = GameGlobals.mainCameraTransform!;
        cam.Position = m_transform.Position;
        cam.Rotation = m_transform.Rotation;
    }
}
