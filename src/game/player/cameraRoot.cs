using System.Numerics;
using Umbrel.Engine.Controls;
using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Physics;

namespace Umbrel.Game.Player;

/// <summary>
/// An orbiting look rig: the look axes turn it around a target point, it keeps <see cref="distance"/>
/// behind that point and eases closer when something on <see cref="lineOfSightMask"/> is in the way.
/// </summary>
[Fixed]
public sealed class cameraRoot : Behaviour
{
    [RequiredReference] public Transform? target;
    public Vector3 targetOffset;
    public float distance = 4f;
    public LayerMask lineOfSightMask = LayerMask.None;
    public float closerRadius = 0.2f;
    public float closerSnapLag = 0.2f;
    public float xSpeed = 200f;
    public float ySpeed = 80f;
    public int yMinLimit = -20;
    public int yMaxLimit = 80;

    private float currentDistance = 10f;
    private float x;
    private float y;
    private float distanceVelocity;

    public float Yaw => x;
    public float Pitch => y;
    public float CurrentDistance => currentDistance;

    protected override void Start()
    {
        // Read as the transform reports them, 0..360: a view saved tilted up starts past the limit.
        var e = Transform.EulerAngles;
        x = e.Y;
        y = e.X;
        currentDistance = distance;
        var body = GetComponent<Rigidbody>();
        if (body != null) body.FreezeRotation = true;
    }

    protected override void LateUpdate()
    {
        if (target == null) return;
        x += Input.GetAxis("Mouse X") * xSpeed * 0.02f;
        y -= Input.GetAxis("Mouse Y") * ySpeed * 0.02f;
        y = ClampAngle(y, yMinLimit, yMaxLimit);

        var rotation = Mathx.Euler(y, x, 0);
        var pivot = target.Position + targetOffset;
        var direction = Vector3.Transform(Mathx.Back, rotation);
        float wanted = AdjustLineOfSight(pivot, direction);
        currentDistance = Mathx.SmoothDamp(currentDistance, wanted, ref distanceVelocity, closerSnapLag * 0.3f,
            float.PositiveInfinity, Time.DeltaTime);

        Transform.SetPositionAndRotation(pivot + direction * currentDistance, rotation);
    }

    /// <summary>How far from <paramref name="target"/> along <paramref name="direction"/> the camera may stand.</summary>
    public float AdjustLineOfSight(Vector3 target, Vector3 direction)
    {
        if (Physics.Raycast(target, direction, out var hit, distance, lineOfSightMask))
            return hit.Distance - closerRadius;
        return distance;
    }

    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return SceneRange.Clamp(angle, min, max);
    }
}
