using Umbrel.Engine.Core;
using Umbrel.Engine.Rendering;

namespace Umbrel.Game.LevelEvents.Stairway;

/// <summary>
/// Lets a lamp's light take part in drawing only while the camera is near enough to see what it
/// lights: every light costs each pixel, and most of the stairway's lamps are floors away in the fog.
/// </summary>
public sealed class LampReach : Behaviour
{
    /// <summary>How far beyond the light's range its lit walls can still be made out through the fog.</summary>
    public float seenThroughFog = 10f;
    [RequiredReference] private Light? lamp;

    protected override void Awake() => lamp = GetComponent<Light>();

    protected override void LateUpdate()
    {
        var camera = GameGlobals.mainCameraTransform;
        if (camera == null) return;
        float reach = lamp!.Range + seenThroughFog;
        lamp.enabled = System.Numerics.Vector3.DistanceSquared(camera.Position, Transform.Position) < reach * reach;
    }
}
