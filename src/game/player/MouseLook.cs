using Umbrel.Engine.Controls;
using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Physics;

namespace Umbrel.Game.Player;

/// <summary>
/// First-person mouse look. On the player it turns the body by "Mouse X" (so walking follows the
/// view); on the camera it tilts by "Mouse Y" within the pitch limits; or both on one object.
/// </summary>
public sealed class MouseLook : Behaviour
{
    public enum RotationAxes { MouseXAndY, MouseX, MouseY }

    public RotationAxes axes = RotationAxes.MouseXAndY;
    public float sensitivityX = 15f;
    public float sensitivityY = 15f;
    public float minimumY = -60f;
    public float maximumY = 60f;

    // Degrees up from level (the transform's pitch is the negative of it).
    private float rotationY;

    public float LookUp => rotationY;

    protected override void Start()
    {
        var body = GetComponent<Rigidbody>();
        if (body != null) body.FreezeRotation = true;
        float pitch = Transform.LocalEulerAngles.X;
        if (pitch > 180f) pitch -= 360f;
        rotationY = SceneRange.Clamp(-pitch, minimumY, maximumY);
    }

    protected override void Update()
    {
        // no looking around behind a pause screen
        if (Time.TimeScale == 0f) return;
        var e = Transform.LocalEulerAngles;
        switch (axes)
        {
            case RotationAxes.MouseXAndY:
            {
                float rotationX = e.Y + Input.GetAxis("Mouse X") * sensitivityX;
                rotationY = SceneRange.Clamp(rotationY + Input.GetAxis("Mouse Y") * sensitivityY, minimumY, maximumY);
                Transform.LocalRotation = Mathx.Euler(-rotationY, rotationX, 0);
                break;
            }
            case RotationAxes.MouseX:
            {
                float turn = Input.GetAxis("Mouse X") * sensitivityX;
                if (turn != 0f) Transform.LocalRotation = Mathx.AngleAxis(turn, Mathx.Up) * Transform.LocalRotation;
                break;
            }
            default:
                rotationY = SceneRange.Clamp(rotationY + Input.GetAxis("Mouse Y") * sensitivityY, minimumY, maximumY);
                Transform.LocalRotation = Mathx.Euler(-rotationY, e.Y, 0);
                break;
        }
    }
}
