using System.Collections;
using System.Numerics;
using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Scheduling;

namespace Umbrel.Game.Doors;

/// <summary>
/// A box-shaped door: its object's position is the middle of the box and its scale the box's size, so a
/// door 0.9 wide, 2.05 tall and 5 cm thick has the scale (0.9, 2.05, 0.05). Before its first frame it
/// makes a hinge at the middle of one narrow edge, hangs itself on it and turns it to the closed angle;
/// each swing then eases the hinge to the end it is not at. <see cref="Door"/> and
/// <see cref="Door_close_one"/> are the same door under two names.
/// </summary>
public abstract class HingedDoor : Behaviour
{
    /// <summary>Closed position: the hinge's yaw is minus this, in degrees.</summary>
    public float StartAngle;
    /// <summary>Open position: the hinge's yaw is minus this, in degrees.</summary>
    public float EndAngle = 90f;
    /// <summary>Easing rate of a swing: each frame covers about frame time × Speed of what is left.</summary>
    public float Speed = 3f;
    /// <summary>How many swings the door makes before it ignores every request; 0 = no limit.</summary>
    public int TimesMoveable;
    /// <summary>A swing is under way.</summary>
    public bool Running;

    private int n;
    private Quaternion EndRot;
    private Quaternion StartRot;
    private int State;
    private GameObject? hinge;
    private int swingsStarted, timesShut;

    private static readonly WaitForEndOfFrame EndOfFrame = new();

    /// <summary>Whether the hinge sits on the door's right edge (each door names its sides its own way).</summary>
    protected abstract bool HingeOnRight { get; }

    /// <summary>The hinge the door hangs on; made before the door's first frame.</summary>
    public GameObject? Hinge => hinge;
    /// <summary>Swings completed and counted against <see cref="TimesMoveable"/> (stays 0 without a limit).</summary>
    public int Swings => n;
    /// <summary>Hinge rotation of the closed and of the open position.</summary>
    public Quaternion ClosedRotation => StartRot;
    public Quaternion OpenRotation => EndRot;
    /// <summary>A swing asked for now would move the door: its limit is not used up.</summary>
    public bool CanSwing => TimesMoveable == 0 || n < TimesMoveable;
    /// <summary>Swings that set the door moving, and swings that ended with it shut (for its sounds).</summary>
    public int SwingsStarted => swingsStarted;
    public int TimesShut => timesShut;

    protected override void Start() => HangOnHinge();

    /// <summary>Makes the hinge at the chosen narrow edge and hangs the door on it, turned to its closed angle.</summary>
    private void HangOnHinge()
    {
        if (hinge != null) return;
        hinge = World.CreateObject("hinge");
        var t = Transform;
        float yaw = t.EulerAngles.Y * Mathx.Deg2Rad;
        float c = MathF.Cos(yaw), s = MathF.Sin(yaw);
        var p = t.Position;
        var e = t.LocalEulerAngles;
        var scale = t.LocalScale;
        float hx = scale.X * 0.5f, hz = scale.Z * 0.5f;
        // The width runs along the longer of the two level axes; the hinge goes to the middle of one of its ends.
        bool alongX = scale.X > scale.Z;
        hinge.Transform.Position = (HingeOnRight, alongX) switch
        {
            (false, true) => new Vector3(p.X - c * hx, p.Y, p.Z + s * hx),
            (false, false) => new Vector3(p.X + s * hz, p.Y, p.Z + c * hz),
            (true, true) => new Vector3(p.X + c * hx, p.Y, p.Z - s * hx),
            (true, false) => new Vector3(p.X - s * hz, p.Y, p.Z - c * hz),
        };
        t.SetParent(hinge.Transform, worldPositionStays: true);
        hinge.Transform.LocalEulerAngles = new Vector3(e.X, -StartAngle, e.Z);
        StartRot = Mathx.Euler(0, -StartAngle, 0);
        EndRot = Mathx.Euler(0, -EndAngle, 0);
    }

    /// <summary>One swing to the end the door is not at (or, stopped half way, to the end it was heading for).</summary>
    protected IEnumerator Swing()
    {
        if (!CanSwing) yield break;
        // A trigger can fire in the level's first physics step, before this door's first frame.
        HangOnHinge();
        var h = hinge!.Transform;
        var target = State == 1 ? StartRot : EndRot;
        if (SameRotation(h.Rotation, target)) State = 1 - State;
        var finalRotation = State == 1 ? StartRot : EndRot;
        bool moved = false;
        while (Mathx.Angle(finalRotation, h.Rotation) > 0.01f)
        {
            if (!Running) swingsStarted++;
            Running = true;
            moved = true;
            h.Rotation = Mathx.Nlerp(h.Rotation, finalRotation, Time.DeltaTime * Speed);
            yield return EndOfFrame;
        }
        if (moved && Running && State == 1) timesShut++;
        Running = false;
        if (TimesMoveable != 0) n++;
        else n = 0;
    }

    /// <summary>Equal as rotations: the dot product within a hair of 1 (q and -q are the same turn).</summary>
    private static bool SameRotation(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 1f - 1e-6f;
}
