using System.Numerics;
using Umbrel.Engine;
using Umbrel.Game.Player;

namespace Umbrel.App;

/// <summary>
/// Walks the player along a route through the real controls: it holds the forward key and moves the
/// mouse by exactly as many pixels as turn the body towards the next waypoint (and keep the view a little
/// below the horizon), so the walk is the same whatever the frame times. Reads nothing but the player's
/// pose and its look settings, and allocates nothing per frame.
/// </summary>
public sealed class BenchPilot : IInputSource
{
    /// <summary>Fastest turn, in degrees per second: a player glancing around, not spinning.</summary>
    public const float TurnRate = 120f;
    /// <summary>How close to a waypoint counts as reached, in metres (on the ground plane).</summary>
    public const float ReachRadius = 2.5f;

    private readonly Func<World, Vector3[]> _routeOf;
    private World? _world;
    private Scene? _scene;
    private Transform? _player;
    private MouseLook? _bodyLook, _headLook;
    private Vector3[] _route = Array.Empty<Vector3>();
    private int _next;
    private Vector3 _lastPosition;

    /// <param name="routeOf">The waypoints of a scene, asked once when the pilot first sees a player in it.</param>
    public BenchPilot(Func<World, Vector3[]> routeOf) { _routeOf = routeOf; }

    /// <summary>Steers only while true; otherwise it reports no input at all.</summary>
    public bool Engaged { get; set; }
    /// <summary>Degrees the view looks down from level ground while walking.</summary>
    public float LookDown { get; set; } = 6f;

    public int WaypointsReached { get; private set; }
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
        var flat = new Vector2(pos.X - _lastPosition.X, pos.Z - _lastPosition.Z);
        DistanceWalked += flat.Length();
        _lastPosition = pos;

        var target = _route[_next];
        var to = new Vector2(target.X - pos.X, target.Z - pos.Z);
        if (to.Length() < ReachRadius)
        {
            WaypointsReached++;
            _next = (_next + 1) % _route.Length;
            target = _route[_next];
            to = new Vector2(target.X - pos.X, target.Z - pos.Z);
        }

        float dt = MathF.Max(world.Time.UnscaledDeltaTime, 1e-4f);
        float maxTurn = TurnRate * dt;
        float wanted = MathF.Atan2(to.X, to.Y) * Mathx.Rad2Deg;
        float yawError = Wrap(wanted - _player.EulerAngles.Y);
        float turn = Math.Clamp(yawError, -maxTurn, maxTurn);
        float perPixel = Input.MouseAxisPerPixel * world.Input.LookSensitivity;
        if (_bodyLook != null && _bodyLook.enabled && _bodyLook.sensitivityX != 0)
            frame.MouseDelta.X = turn / (perPixel * _bodyLook.sensitivityX);
        if (_headLook != null && _headLook.enabled && _headLook.sensitivityY != 0)
        {
            float pitch = Math.Clamp(-LookDown - _headLook.LookUp, -maxTurn, maxTurn);
            frame.MouseDelta.Y = -pitch / (perPixel * _headLook.sensitivityY) * (world.Input.InvertY ? -1f : 1f);
        }
        // Turn on the spot at sharp corners rather than walking a wide arc past the waypoint.
        if (MathF.Abs(yawError) < 60f) frame.Keys[(int)Key.W] = true;
    }

    private void FindPlayer(World world)
    {
        _scene = world.CurrentScene;
        _player = null; _bodyLook = null; _headLook = null;
        var go = world.FindWithTag("Player");
        if (go == null) return;
        _player = go.Transform;
        _bodyLook = go.GetComponent<MouseLook>();
        var cam = world.MainCamera;
        _headLook = cam != null && cam.GameObject != go ? cam.GetComponent<MouseLook>() : null;
        _route = _routeOf(world);
        _next = 0;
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
