using System.Numerics;
using Umbrel.Engine.Controls;
using Umbrel.Engine.Core;
using Umbrel.Engine.Physics;
using Umbrel.Game.Flow;

namespace Umbrel.Monkey;

/// <summary>
/// Chooses what the monkey does, from a seed: mostly what a player means to do (walk to a page, a door or a
/// trigger, look around, take, the flashlight, jump, the menus and the pause screen, skip an ad, back out),
/// now and then something random. It plays through the input devices only, like a player.
/// </summary>
public sealed class MonkeyBrain
{
    public enum Act { Walk, Look, Take, Flashlight, Jump, Pause, MenuButton, MenuKeys, Back, Click, OtherKey, Idle, Strafe, Pad }

    public static readonly int ActCount = Enum.GetValues<Act>().Length;

    private readonly Random _rng;
    private readonly MonkeyInput _hands;
    private readonly World _world;

    private Act _act;
    private int _framesLeft;
    private GameObject? _target;
    private Vector3 _spot;
    private Key _key;
    private int _button;
    private Vector2 _stick;
    private Vector2 _lookRate;
    private int _goalFrames;
    private bool _reached;
    // A page not taken from where the monkey stands is tried from another side.
    private int _closeFrames;
    private Vector3? _detour;
    // Progress towards the goal: one that comes no nearer in ten seconds of walking is given up.
    private float _bestDistance = float.MaxValue;
    private int _noProgress;

    // Degrees the view turns per pixel of mouse motion, learned as it plays (the settings can change them).
    private float _yawPerPixel = 0.1f, _pitchPerPixel = -0.1f;
    private float _lastYaw, _lastPitch, _lastDx, _lastDy;

    public long[] Acts { get; } = new long[ActCount];
    /// <summary>Frames in which a movement key or stick was held, for the watchdog's idea of "trying to walk".</summary>
    public bool Walking { get; private set; }
    /// <summary>Which of eight compass directions the player was sent in this frame (0 north, clockwise), when <see cref="Walking"/>.</summary>
    public int Heading { get; private set; }

    // The direction relative to the view, in degrees clockwise, as a compass eighth of the world.
    private void Towards(float relativeDegrees)
    {
        var fwd = Eye()?.Forward ?? Vector3.UnitZ;
        float yaw = MathF.Atan2(fwd.X, fwd.Z) * 180f / MathF.PI + relativeDegrees;
        Heading = ((int)MathF.Round(yaw / 45f) % 8 + 8) % 8;
        Walking = true;
    }

    private bool Vr => _world.FindObjectOfType<Umbrel.Game.Player.VrGazeWalk>() is { IsActiveAndEnabled: true };

    public MonkeyBrain(World world, MonkeyInput hands, int seed)
    {
        _world = world;
        _hands = hands;
        _rng = new Random(seed);
    }

    /// <summary>Fills the input of the next frame. <paramref name="heldFor"/>: seconds game time has stood still.</summary>
    public void Think(float heldFor)
    {
        var f = _hands.Next;
        Array.Clear(f.Keys);
        Array.Clear(f.MouseButtons);
        Array.Clear(f.GamepadButtons);
        f.MouseDelta = default;
        f.MouseWheel = 0;
        f.LeftStick = default;
        f.RightStick = default;
        Walking = false;
        Learn();

        if (_framesLeft <= 0) Choose(heldFor);
        _framesLeft--;
        _goalFrames--;
        Play(f);
        _lastDx = f.MouseDelta.X;
        _lastDy = f.MouseDelta.Y;
        if (Trace && _world.Time.FrameCount % 60 == 0) Console.WriteLine(Describe());
    }

    private static readonly bool Trace = Environment.GetEnvironmentVariable("UMBREL_MONKEY_TRACE") == "1";

    private string Describe()
    {
        var eye = Eye();
        string at = Player()?.Transform.Position.ToString() ?? "-";
        string to = _act == Act.Walk ? $" -> {_target?.Name ?? "spot"} {_spot} dist {(eye != null ? Vector3.Distance(eye.Position, _spot) : -1):0.0}" : "";
        return $"{_world.Time.FrameCount} {_world.Scenes.ActiveSceneName} {_act}{to} player {at} yaw/px {_yawPerPixel:0.000} pitch/px {_pitchPerPixel:0.000}";
    }

    private CharacterController? Player() => _world.FindObjectOfType<CharacterController>() is { IsActiveAndEnabled: true } c ? c : null;

    private void Choose(float heldFor)
    {
        bool level = Player() != null;
        bool held = heldFor > 2f; // an ad, a pause screen or a menu holds the game: mostly try to get out
        _act = held ? Pick(Act.Back, 5, Act.MenuButton, 4, Act.Click, 3, Act.MenuKeys, 2, Act.Pad, 2, Act.Idle, 1)
            : level ? Pick(Act.Walk, 55, Act.Look, 10, Act.Take, 6, Act.Flashlight, 4, Act.Jump, 5, Act.Pause, 3, Act.Strafe, 6,
                Act.Click, 4, Act.OtherKey, 4, Act.Idle, 5, Act.Pad, 5, Act.Back, 2, Act.MenuButton, 2)
            : Pick(Act.MenuButton, 30, Act.MenuKeys, 15, Act.Back, 6, Act.Click, 10, Act.Idle, 6, Act.Pad, 5, Act.OtherKey, 3, Act.Walk, 2);
        Acts[(int)_act]++;
        switch (_act)
        {
            case Act.Walk:
                // A goal is kept over several walks (with looks, jumps and the rest between) until it is reached,
                // gone or given up on, so the monkey gets somewhere in a level hundreds of metres across.
                if (_goalFrames <= 0 || (_target != null && (_target.IsDestroyed || !_target.ActiveInHierarchy)) || _reached)
                {
                    _target = PickTarget();
                    _spot = _target?.Transform.Position ?? RandomSpot();
                    _goalFrames = _rng.Next(60 * 60, 60 * 180);
                    _reached = false;
                    _detour = null;
                    _bestDistance = float.MaxValue;
                    _noProgress = 0;
                }
                _framesLeft = _rng.Next(120, 900);
                break;
            case Act.Look:
                _lookRate = new Vector2(_rng.Next(-30, 31), _rng.Next(-12, 13));
                _framesLeft = _rng.Next(20, 150);
                break;
            case Act.Strafe:
                _key = _rng.Next(3) switch { 0 => Key.A, 1 => Key.D, _ => Key.S };
                _framesLeft = _rng.Next(20, 120);
                break;
            case Act.Take: _key = Key.E; _framesLeft = _rng.Next(2, 90); break;
            case Act.Flashlight: _key = Key.F; _framesLeft = 2; break;
            case Act.Jump: _key = Key.Space; _framesLeft = _rng.Next(2, 30); break;
            case Act.Pause: _key = Key.Escape; _framesLeft = 2; break;
            case Act.Back: _key = _rng.Next(3) == 0 ? Key.Backspace : Key.Escape; _framesLeft = 2; break;
            case Act.MenuKeys:
                _key = _rng.Next(5) switch { 0 => Key.Up, 1 => Key.Down, 2 => Key.Tab, 3 => Key.Space, _ => Key.Enter };
                _framesLeft = 2;
                break;
            case Act.OtherKey:
                Key[] keys = { Key.Q, Key.K, Key.L, Key.O, Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.Alpha4, Key.Alpha5, Key.F3, Key.LeftAlt, Key.Enter };
                _key = keys[_rng.Next(keys.Length)];
                _framesLeft = _rng.Next(2, 40);
                break;
            case Act.Click:
                _hands.Next.MousePosition = new Vector2(_rng.Next(_world.Screen.Width), _rng.Next(_world.Screen.Height));
                _button = _rng.Next(6) switch { 0 => 1, 1 => 2, _ => 0 };
                _framesLeft = _rng.Next(2, 60);
                break;
            case Act.MenuButton:
                var shown = new List<MenuButton>();
                foreach (var b in _world.FindObjectsOfType<MenuButton>())
                    // Quitting ends the run, so it is pressed now and then, not as often as the rest.
                    if (b.IsActiveAndEnabled && !b.IsCovered && (!b.Label.Contains("Quit", StringComparison.OrdinalIgnoreCase) || _rng.Next(8) == 0))
                        shown.Add(b);
                _hands.Next.MousePosition = shown.Count > 0
                    ? shown[_rng.Next(shown.Count)].ScreenRect.Center
                    : new Vector2(_rng.Next(_world.Screen.Width), _rng.Next(_world.Screen.Height));
                _button = 0;
                _framesLeft = 4;
                break;
            case Act.Pad:
                _button = _rng.Next(GamepadButtons.Count);
                _stick = new Vector2(_rng.NextSingle() * 2 - 1, _rng.NextSingle() * 2 - 1);
                _framesLeft = _rng.Next(2, 90);
                break;
            default: _framesLeft = _rng.Next(30, 300); break;
        }
    }

    private Act Pick(params object[] weighted)
    {
        int total = 0;
        for (int i = 1; i < weighted.Length; i += 2) total += (int)weighted[i];
        int r = _rng.Next(total);
        for (int i = 0; i < weighted.Length; i += 2)
        {
            r -= (int)weighted[i + 1];
            if (r < 0) return (Act)weighted[i];
        }
        return (Act)weighted[0];
    }

    // Pages first, then doors and triggers; now and then just somewhere.
    private GameObject? PickTarget()
    {
        var pages = new List<GameObject>();
        var doors = new List<GameObject>();
        var triggers = new List<GameObject>();
        foreach (var go in _world.CurrentScene.Objects)
        {
            if (go.IsDestroyed || !go.ActiveInHierarchy) continue;
            if (go.Name == "Paper") pages.Add(go);
            else if (go.CompareTag("Door")) doors.Add(go);
            else if (go.GetComponent<Collider>() is { IsTrigger: true } && go.GetComponent<CharacterController>() == null) triggers.Add(go);
        }
        int r = _rng.Next(100);
        if (r < 45 && pages.Count > 0) return Nearest(pages, _rng.Next(3) == 0);
        if (r < 65 && doors.Count > 0) return doors[_rng.Next(doors.Count)];
        if (r < 90 && triggers.Count > 0) return triggers[_rng.Next(triggers.Count)];
        return null;
    }

    private GameObject Nearest(List<GameObject> list, bool anyOne)
    {
        if (anyOne || Player() is not { } p) return list[_rng.Next(list.Count)];
        var at = p.Transform.Position;
        GameObject best = list[0];
        foreach (var go in list)
            if (Vector3.DistanceSquared(go.Transform.Position, at) < Vector3.DistanceSquared(best.Transform.Position, at)) best = go;
        return best;
    }

    private Vector3 RandomSpot()
    {
        var at = Player()?.Transform.Position ?? Vector3.Zero;
        return at + new Vector3(_rng.Next(-60, 61), 0, _rng.Next(-60, 61));
    }

    private void Play(InputFrame f)
    {
        bool first = _framesLeft % 2 == 1; // a key is pressed on alternate frames so every press is a new one
        switch (_act)
        {
            case Act.Walk: Walk(f); break;
            case Act.Look: f.MouseDelta = _lookRate; break;
            case Act.Strafe:
                f.Keys[(int)_key] = true;
                // The VR variant walks by the trigger alone.
                if (!Vr) Towards(_key == Key.A ? -90f : _key == Key.D ? 90f : 180f);
                break;
            case Act.Take:
            case Act.Jump:
            case Act.OtherKey:
                f.Keys[(int)_key] = _key == Key.Space ? first : true;
                break;
            case Act.Flashlight:
            case Act.Pause:
            case Act.Back:
            case Act.MenuKeys:
                f.Keys[(int)_key] = _framesLeft == 1;
                break;
            case Act.Click:
            case Act.MenuButton:
                f.MouseButtons[_button] = _framesLeft >= 2;
                if (_framesLeft == 3) f.MouseDelta = new Vector2(1, 0); // so the GUI sees the pointer arrive
                break;
            case Act.Pad:
                f.GamepadConnected = true;
                f.GamepadButtons[_button] = true;
                f.LeftStick = _stick;
                f.RightStick = new Vector2(_stick.Y, _stick.X);
                if (Vr ? _button is GamepadButtons.Face0 or GamepadButtons.RightBumper : _stick.LengthSquared() > 0.25f)
                    Towards(Vr ? 0f : MathF.Atan2(_stick.X, _stick.Y) * 180f / MathF.PI);
                break;
        }
    }

    private void Walk(InputFrame f)
    {
        if (_target != null && (_target.IsDestroyed || !_target.ActiveInHierarchy)) { _framesLeft = 0; return; }
        var eye = Eye();
        if (eye == null) return;
        if (_target != null) _spot = _target.Transform.Position;
        var aim = _detour ?? _spot;
        var to = aim - eye.Position;
        var flat = new Vector2(to.X, to.Z);
        float distance = flat.Length();
        var fwd = eye.Forward;
        float yawError = SignedAngle(new Vector2(fwd.X, fwd.Z), flat);
        float pitchWanted = MathF.Atan2(to.Y, MathF.Max(distance, 0.01f)) * 180f / MathF.PI;
        float pitchNow = MathF.Asin(Math.Clamp(fwd.Y, -1f, 1f)) * 180f / MathF.PI;
        f.MouseDelta = new Vector2(
            Math.Clamp(yawError / _yawPerPixel * 0.5f, -60f, 60f),
            distance < 8f ? Math.Clamp((pitchWanted - pitchNow) / _pitchPerPixel * 0.5f, -30f, 30f) : 0f);
        if (_detour != null && distance < 0.8f) _detour = null;
        if (distance < _bestDistance - 1f) { _bestDistance = distance; _noProgress = 0; }
        else if (++_noProgress > 600 && _detour == null) { _goalFrames = 0; _framesLeft = 0; }
        bool close = distance < 2.5f && _detour == null;
        if (close && _target?.Name == "Paper" && ++_closeFrames > 180)
        {
            _closeFrames = 0;
            float a = _rng.NextSingle() * MathF.Tau;
            _detour = _spot + new Vector3(MathF.Cos(a) * 3.5f, 0, MathF.Sin(a) * 3.5f);
        }
        if (!close || _target?.Name != "Paper")
        {
            bool go = MathF.Abs(yawError) < 60f;
            // The VR variant walks while the viewer's trigger (the mouse button) is held.
            if (Vr) f.MouseButtons[0] = go;
            else f.Keys[(int)Key.W] = go;
            if (go) Towards(0f);
        }
        if (distance < 4f && _target != null && _detour == null)
        {
            if (_target.Name == "Paper") f.Keys[(int)Key.E] = _framesLeft % 2 == 1;
            else if (_target.CompareTag("Door")) f.Keys[(int)Key.E] = true;
        }
        if (distance < 0.8f && _target == null || distance < 1.5f && _target != null && _target.Name != "Paper") { _reached = true; _framesLeft = 0; }
    }

    private Transform? Eye() => _world.MainCamera?.Transform;

    // How far the view turned for the mouse motion of the last frame tells how far a pixel turns it now.
    private void Learn()
    {
        var eye = Eye();
        if (eye == null) return;
        var fwd = eye.Forward;
        float yaw = MathF.Atan2(fwd.X, fwd.Z) * 180f / MathF.PI;
        float pitch = MathF.Asin(Math.Clamp(fwd.Y, -1f, 1f)) * 180f / MathF.PI;
        float dyaw = Wrap(yaw - _lastYaw), dpitch = pitch - _lastPitch;
        if (MathF.Abs(_lastDx) >= 3f && MathF.Abs(dyaw) > 1e-3f && MathF.Abs(dyaw) < 90f)
            _yawPerPixel = Sane(0.7f * _yawPerPixel + 0.3f * (dyaw / _lastDx), _yawPerPixel);
        if (MathF.Abs(_lastDy) >= 3f && MathF.Abs(dpitch) > 1e-3f && MathF.Abs(dpitch) < 60f)
            _pitchPerPixel = Sane(0.7f * _pitchPerPixel + 0.3f * (dpitch / _lastDy), _pitchPerPixel);
        _lastYaw = yaw;
        _lastPitch = pitch;
    }

    private static float Sane(float v, float old) => float.IsFinite(v) && MathF.Abs(v) > 1e-3f ? v : old;

    private static float Wrap(float deg)
    {
        while (deg > 180f) deg -= 360f;
        while (deg < -180f) deg += 360f;
        return deg;
    }

    // Positive when the target lies to the right of where the view faces (seen from above), in degrees.
    private static float SignedAngle(Vector2 from, Vector2 to)
    {
        if (from.LengthSquared() < 1e-8f || to.LengthSquared() < 1e-8f) return 0f;
        float a = MathF.Atan2(to.X, to.Y) - MathF.Atan2(from.X, from.Y);
        return Wrap(a * 180f / MathF.PI);
    }
}
