using System.Numerics;
using Umbrel.Engine.Core;
using Umbrel.Engine.Physics;
using Umbrel.Game.PageHunt;
using Umbrel.Game.Player;

namespace Umbrel.Monkey;

/// <summary>
/// Soft locks: the game holds still long after the monkey tried to get out, the player cannot move though
/// the monkey walks it every way, the player falls and falls, or a death never leads back to the menu.
/// </summary>
public sealed class Watchdog
{
    public const float HeldLimit = 120f;     // seconds of real time with the game held (ads and pause screens close well before)
    public const float StuckWindow = 60f;    // seconds of game time
    public const float FallLimit = 10f;
    public const float AfterDeathSpare = 60f;

    private float _held, _falling, _dead, _window, _walked;
    private Vector3 _windowStart;
    private float _farthest;
    private readonly HashSet<int> _headings = new();
    private double _lastGameTime;

    /// <summary>Seconds game time has stood while real time ran.</summary>
    public float HeldFor => _held;

    public void Reset(World world)
    {
        _held = _falling = _dead = _window = _walked = _farthest = 0;
        _headings.Clear();
        _windowStart = world.FindObjectOfType<CharacterController>()?.Transform.Position ?? Vector3.Zero;
        _lastGameTime = world.Time.TimeAsDouble;
    }

    /// <summary>Returns the soft lock found this frame, or null.</summary>
    public string? AfterFrame(World world, MonkeyBrain brain, float heightAboveGround)
    {
        float real = world.Time.UnscaledDeltaTime;
        double now = world.Time.TimeAsDouble;
        float game = (float)(now - _lastGameTime);
        _lastGameTime = now;
        _held = game > 0f ? 0f : _held + real;
        if (_held > HeldLimit) return $"game time stood still for {HeldLimit} s of real time";

        var dead = Dead(world, out float delay);
        _dead = dead ? _dead + real : 0f;
        if (dead && _dead > delay + AfterDeathSpare) return $"the player died {_dead:0} s ago and the level never moved on";

        var player = world.FindObjectOfType<CharacterController>();
        if (player is not { IsActiveAndEnabled: true } || dead)
        {
            _window = 0; _walked = 0; _farthest = 0; _headings.Clear();
            if (player != null) _windowStart = player.Transform.Position;
            return null;
        }
        var at = player.Transform.Position;

        _falling = !player.IsGrounded && player.Velocity.Y < -1f && heightAboveGround > 2f ? _falling + game : 0f;
        if (_falling > FallLimit) return $"the player has been falling for {FallLimit} s (at {at})";

        if (game <= 0f) return null;
        _window += game;
        bool canWalk = player.GetComponent<CharacterMotor>() is not { } motor || (motor.IsActiveAndEnabled && motor.CanControl);
        if (brain.Walking && canWalk) { _walked += game; _headings.Add(brain.Heading); }
        // Pushed into a corner and back again is not stuck: only never getting away from one spot is.
        _farthest = MathF.Max(_farthest, Vector3.Distance(at, _windowStart));
        if (_window < StuckWindow) return null;
        string? stuck = null;
        // Sent both ways along some line and never 30 cm from where it was: nothing but being wedged does that
        // (a wall or a corner leaves one of the two open).
        if (_walked > StuckWindow / 3 && Opposites() && _farthest < 0.3f)
            stuck = $"the player stayed at {at} for {StuckWindow} s while walked {_headings.Count} ways";
        _window = 0; _walked = 0; _farthest = 0; _headings.Clear(); _windowStart = at;
        return stuck;
    }

    private bool Opposites()
    {
        for (int h = 0; h < 4; h++) if (_headings.Contains(h) && _headings.Contains(h + 4)) return true;
        return false;
    }

    private static bool Dead(World world, out float delay)
    {
        delay = 0f;
        foreach (var h in world.FindObjectsOfType<PlayerHealth>())
        {
            if (!h.seAcabo) continue;
            delay = world.FindObjectOfType<GameOverManager>()?.restartDelay ?? h.restartDelay;
            return true;
        }
        return false;
    }
}
