/*
 * Turns the object to the player each frame and, until it has arrived, steps it along its forward
 * direction. Arrival is tested only after a step; it sets played and lerping together, which ends
 * the movement and starts the fade. The fade then advances on its own timer, up to lerpTime.
 */
using Umbrel.Engine.Animation;
using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Rendering;

namespace Umbrel.Game.LevelEvents.House;

/// <summary>
/// A giant spider: always facing the player, it crawls straight at them until it is close, then starts
/// its walk and darkens its fader over the view.
/// </summary>
[Fixed]
public sealed class spider_move : Behaviour
{
    [RequiredReference] public Transform? Player;
    public int MoveSpeed = 4;
    public int MinDist = 5;
    public int MaxDist = 10;
    [RequiredReference] public GameObject? FaderObject;
    public Color colourPicker = new(0.5f, 0.5f, 0.5f, 1f);
    [RequiredReference] public Animator? anim;
    private const float lerpTime = 3f;
    private float currentLerpTime;
    private bool lerping, played;
    private Renderer? fader;

    public bool Arrived => played;

    protected override void Start()
    {
        played = false;
        fader = FaderColour.Of(FaderObject);
    }

    protected override void Update()
    {
        if (Player == null) return;
        Transform.LookAt(Player.Position);
        // With the defaults, a spider 12 units away walks until it is within 10; one nearer than 5
        // before arriving holds still until the gap is 5 again.
        if (!played && (Transform.Position - Player.Position).LengthSquared() >= (float)MinDist * MinDist)
        {
            Transform.Position += Transform.Forward * (MoveSpeed * Time.DeltaTime);
            if ((Transform.Position - Player.Position).LengthSquared() <= (float)MaxDist * MaxDist)
            {
                played = true;
                lerping = true;
                FaderObject?.SetActive(true);
                anim?.SetTrigger("Walk");
            }
        }
        if (lerping)
        {
            // The cap keeps the ratio at 1 from 3 s on; at 1.5 s it is 0.5.
            currentLerpTime = MathF.Min(currentLerpTime + Time.DeltaTime, lerpTime);
            colourPicker = FaderColour.Apply(fader, colourPicker, currentLerpTime / lerpTime);
        }
    }
}
