using System.Globalization;
using System.Numerics;
using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Platform;
using Umbrel.Game.Flow;

namespace Umbrel.Game.Doors;

/// <summary>
/// The player's look at doors: a ray from the centre of the view, <see cref="Reach"/> long. While it rests on
/// a collider tagged <see cref="TriggerTag"/> and E is held, the door swings (and swings back as soon as a
/// swing ends). What it sees goes to the debug panel (F3), and the ray is drawn in the debug view.
/// </summary>
[Fixed]
public sealed class Detection : Behaviour
{
    public float Reach = 4f;
    public string TriggerTag = "Door";
    /// <summary>A door is under the centre of the view within reach (rewritten every frame).</summary>
    public bool InReach;
    public Color DebugRayColor = new(0f, 1f, 0f, 1f);

    private const string DetectionCategory = "Detection";
    private const string DoorCategory = "Door";
    private const string ReachTitle = "Reach";
    private const string InReachTitle = "InReach";
    private const string HitTagTitle = "HitTag";
    private const string HingeSideTitle = "HingeSide";
    private const string CurrentAngleTitle = "CurrentAngle";
    private const string SpeedTitle = "Speed";
    private const string TimesMoveableTitle = "TimesMoveable";
    private const string RunningTitle = "Running";

    // The panel's texts, made again only when their value changes, so looking around allocates nothing.
    private static readonly string[] Degrees = BuildDegrees();
    private readonly CachedText _reach = new(), _speed = new(), _times = new();
    private GameObject? _warnedUntagged;

    protected override void Update()
    {
        var cam = World.MainCamera;
        if (cam == null) { InReach = false; return; }
        var ray = cam.ScreenPointToRay(new Vector2(cam.PixelWidth * 0.5f, cam.PixelHeight * 0.5f));
        var panel = World.Services.DebugPanel;
        Door? door = null;
        if (Physics.Raycast(ray, out var hit, Reach))
        {
            string tag = hit.Collider.Tag;
            if (panel.Visible) panel.Set(DoorCategory, HitTagTitle, tag);
            if (tag == TriggerTag)
            {
                InReach = true;
                door = DoorOf(hit.Collider.GameObject);
                // A door whose swings are used up would end the routine at once: none is started for it, so
                // holding E on it allocates nothing frame after frame.
                if (door != null && GameControls.Held(World, GameControls.UseId) && !door.Running && door.CanSwing) StartCoroutine(door.Open());
            }
            else InReach = false;
        }
        else
        {
            InReach = false;
            if (panel.Visible) panel.Remove(DoorCategory, HitTagTitle);
        }

        if (panel.Visible) Report(panel, door);
        World.RenderSettings.DebugLines.Ray(ray.Origin, ray.Direction * Reach, DebugRayColor);
    }

    private Door? DoorOf(GameObject go)
    {
        var door = go.GetComponent<Door>();
        if (door == null && _warnedUntagged != go)
        {
            _warnedUntagged = go;
            Log.Warning($"Detection: \"{go.Name}\" is tagged {TriggerTag} but has no Door to swing");
        }
        return door;
    }

    private void Report(DebugPanel panel, Door? door)
    {
        panel.Set(DetectionCategory, InReachTitle, InReach ? "True" : "False");
        panel.Set(DetectionCategory, ReachTitle, _reach.Of(Reach));
        if (InReach && door != null)
        {
            panel.Set(DoorCategory, HingeSideTitle, door.HingeSide == Door.SideOfHinge.Right ? "Right" : "Left");
            panel.Set(DoorCategory, SpeedTitle, _speed.Of(door.Speed));
            panel.Set(DoorCategory, TimesMoveableTitle, _times.Of(door.TimesMoveable));
            panel.Set(DoorCategory, CurrentAngleTitle, Degrees[(int)MathF.Round(door.Transform.EulerAngles.Y, MidpointRounding.ToEven)]);
            panel.Set(DoorCategory, RunningTitle, door.Running ? "True" : "False");
        }
        else
        {
            panel.Remove(DoorCategory, HingeSideTitle);
            panel.Remove(DoorCategory, SpeedTitle);
            panel.Remove(DoorCategory, TimesMoveableTitle);
            panel.Remove(DoorCategory, CurrentAngleTitle);
            panel.Remove(DoorCategory, RunningTitle);
        }
    }

    /// <summary>"0°" to "360°": the yaw is reported in 0..360 and rounds up to 360 at most.</summary>
    private static string[] BuildDegrees()
    {
        var a = new string[361];
        for (int i = 0; i < a.Length; i++) a[i] = i.ToString(CultureInfo.InvariantCulture) + "°";
        return a;
    }

    private sealed class CachedText
    {
        private float _value = float.NaN;
        private string _text = "";

        public string Of(float value)
        {
            if (value != _value || _text.Length == 0) { _value = value; _text = value.ToString(CultureInfo.InvariantCulture); }
            return _text;
        }
    }
}
