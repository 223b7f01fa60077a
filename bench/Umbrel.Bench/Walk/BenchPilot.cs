using System.Numerics;
using Umbrel.Engine.Controls;
using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Scenes;
using Umbrel.Game.Player;

namespace Umbrel.Bench.Walk;

/// <summary>
/// Walks the player along a route through the real controls: it holds the forward key and moves the
/// mouse by exactly as many pixels as turn the body towards the next waypoint (and keep the view a little
/// below the horizon), so the walk is the same whatever the frame times. At a page it turns to it and
/// takes it with E, as a player would. Reads nothing but the player's pose and its look settings, and
/// allocates nothing per frame.
/// </summary>
public sealed class BenchPilot : IInputSource
{
    /// <summary>Fastest turn, in degrees per second: a player glancing around, not spinning.</summary>
    public const float TurnRate = 120f;
    /// <summary>How close to a waypoint counts as reached, in metres (on the ground plane).</summary>
    public const float ReachRadius = 2.5f;

    /// <summary>Longest time spent facing one page before walking on.</summary>
    public const float AimSeconds = 2f;

    private readonly Func<World, Waypoint[]> _routeOf;
    private World? _world;
    private Scene? _scene;
    private Transform? _player;
    private MouseLook? _bodyLook, _headLook;
    private Transform? _stalker;
    private Waypoint[] _route = Array.Empty<Waypoint>();
    private int _next;
    private Vector3 _lastPosition;
    private float _aiming = -1f;
    private bool _pressed;
    // Caught on a trunk or a rock: where the pilot stood when it last checked, how long since, and how long it sidesteps.
    private Vector3 _checkedAt;
    private float _sinceCheck, _sidestep;
    private int _stucksHere;
    private float _held;

    /// <summary>Seconds of walking after which less than <see cref="StuckMetres"/> of progress counts as caught on something.</summary>
    public const float StuckSeconds = 2f;
    public const float StuckMetres = 0.6f;
    /// <summary>While the game is held (an ad, the pause overlay), Escape is pressed this often.</summary>
    public const float HeldEscapeSeconds = 1f;

    /// <param name="routeOf">The waypoints of a scene, asked once when the pilot first sees a player in it.</param>
    public BenchPilot(Func<World, Waypoint[]> routeOf) { _routeOf = routeOf; }

    /// <summary>Steers only while true; otherwise it reports no input at all.</summary>
    public bool Engaged { get; set; }
    /// <summary>Degrees the view looks down from level ground while walking.</summary>
    public float LookDown { get; set; } = 6f;

    public int WaypointsReached { get; private set; }
    public int Presses { get; private set; }
    public int Waypoints => _route.Length;
    /// <summary>The closest the object named "Enemy" came to the player while the pilot steered, in metres.</summary>
    public float StalkerNearest { get; private set; } = float.MaxValue;
    public float DistanceWalked { get; private set; }
    public bool HasPlayer => _player != null;
    public Vector3 PlayerPosition => _player?.Position ?? default;

    public void Attach(World world) => _world = world;

    public void Poll(InputFrame frame)
    {
        frame.Clear();
        var world = _world;
        if (world == null || !Engaged) return;
        if (!ReferenceEquals(world.CurrentScene, _scene)) FindPlayer(world);
        if (_player == null || _player.GameObject.IsDestroyed || _route.Length == 0) return;

        var pos = _player.Position;
        DistanceWalked += new Vector2(pos.X - _lastPosition.X, pos.Z - _lastPosition.Z).Length();
        _lastPosition = pos;
        if (_stalker != null && !_stalker.GameObject.IsDestroyed)
            StalkerNearest = MathF.Min(StalkerNearest, Vector3.Distance(_stalker.Position, pos));

        float dt = MathF.Max(world.Time.UnscaledDeltaTime, 1e-4f);
        if (world.Time.TimeScale <= 0f)
        {
            // An ad (or the pause overlay) holds the game: close it as a player would, with Escape now and then.
            _held += dt;
            if (_held >= HeldEscapeSeconds) { _held = 0; frame.Keys[(int)Key.Escape] = true; }
            return;
        }
        _held = 0;
        var waypoint = _route[_next];
        var target = waypoint.Position;
        var to = new Vector2(target.X - pos.X, target.Z - pos.Z);
        // Kept off the spot by something in the way, it settles for nearer than it got.
        if (_aiming < 0 && to.Length() < ReachRadius + MathF.Min(_stucksHere * 0.5f, 3f))
        {
            WaypointsReached++;
            if (waypoint.LookAt != null) { _aiming = 0; _pressed = false; }
            else Advance();
        }

        float yawError, pitchWanted = -LookDown;
        if (_aiming >= 0)
        {
            // Face the page, press E once the view is on it, and walk on.
            var look = waypoint.LookAt!.Value;
            var eye = _headLook?.Transform.Position ?? pos;
            var d = look - eye;
            float flat = new Vector2(d.X, d.Z).Length();
            yawError = Wrap(MathF.Atan2(d.X, d.Z) * Mathx.Rad2Deg - _player.EulerAngles.Y);
            pitchWanted = MathF.Atan2(d.Y, MathF.Max(flat, 0.01f)) * Mathx.Rad2Deg;
            float pitchError = _headLook != null ? pitchWanted - _headLook.LookUp : 0f;
            _aiming += dt;
            if (_pressed || _aiming > AimSeconds) { _aiming = -1; Advance(); }
            else if (MathF.Abs(yawError) < 2f && MathF.Abs(pitchError) < 2f)
            {
                frame.Keys[(int)Key.E] = true;
                _pressed = true;
                Presses++;
            }
        }
        else yawError = Wrap(MathF.Atan2(to.X, to.Y) * Mathx.Rad2Deg - _player.EulerAngles.Y);

        float maxTurn = TurnRate * dt;
        float turn = Math.Clamp(yawError, -maxTurn, maxTurn);
        float perPixel = Input.MouseAxisPerPixel * world.Input.LookSensitivity;
        if (_bodyLook != null && _bodyLook.enabled && _bodyLook.sensitivityX != 0)
            frame.MouseDelta.X = turn / (perPixel * _bodyLook.sensitivityX);
        if (_headLook != null && _headLook.enabled && _headLook.sensitivityY != 0)
        {
            float pitch = Math.Clamp(pitchWanted - _headLook.LookUp, -maxTurn, maxTurn);
            frame.MouseDelta.Y = -pitch / (perPixel * _headLook.sensitivityY) * (world.Input.InvertY ? -1f : 1f);
        }
        // Turn on the spot at sharp corners rather than walking a wide arc past the waypoint.
        if (_aiming < 0 && MathF.Abs(yawError) < 60f)
        {
            frame.Keys[(int)Key.W] = true;
            Unstick(frame, pos, dt);
        }
    }

    // A player walking into a trunk steps aside and walks on; so does the pilot.
    private void Unstick(InputFrame frame, Vector3 pos, float dt)
    {
        if (_sidestep > 0)
        {
            _sidestep -= dt;
            frame.Keys[(int)(_stucksHere / 4 % 2 == 0 ? Key.D : Key.A)] = true;
            return;
        }
        _sinceCheck += dt;
        if (_sinceCheck < StuckSeconds) return;
        bool stuck = new Vector2(pos.X - _checkedAt.X, pos.Z - _checkedAt.Z).Length() < StuckMetres;
        _sinceCheck = 0;
        _checkedAt = pos;
        if (!stuck) return;
        _stucksHere++;
        // Further each time on the same side (along a wall to its end), then the other way.
        _sidestep = 0.8f * (1 + _stucksHere % 4);
    }

    private void Advance()
    {
        for (int i = 0; i < _route.Length; i++)
        {
            _next = (_next + 1) % _route.Length;
            if (!_route[_next].Spent) break;
        }
        _stucksHere = 0;
    }

    private void FindPlayer(World world)
    {
        _scene = world.CurrentScene;
        _player = null; _bodyLook = null; _headLook = null; _stalker = null;
        var go = world.FindWithTag("Player");
        if (go == null) return;
        _player = go.Transform;
        _stalker = world.FindIncludingInactive("Enemy")?.Transform;
        _bodyLook = go.GetComponent<MouseLook>();
        var cam = world.MainCamera;
        _headLook = cam != null && cam.GameObject != go ? cam.GetComponent<MouseLook>() : null;
        _route = _routeOf(world);
        _next = 0;
        _aiming = -1;
        _lastPosition = _player.Position;
    }

    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f) degrees -= 360f;
        if (degrees < -180f) degrees += 360f;
        return degrees;
    }
}
