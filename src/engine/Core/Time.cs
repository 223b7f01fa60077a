using Umbrel.Engine.Scheduling;

namespace Umbrel.Engine.Core;

/// <summary>Frame time, game time and the fixed physics step.</summary>
public sealed class Time : IGameClock
{
    public const float MaximumDeltaTime = 1f / 3f;
    public const float DefaultFixedDeltaTime = 0.02f;
    // Enough steps for a clamped frame plus the carried remainder, so physics never lags behind game time;
    // the cap only bites when the physics step is made much shorter.
    public const int DefaultMaxPhysicsStepsPerFrame = 17;

    private double _time;
    private double _unscaledTime;
    private double _accumulator;
    private float _frameDelta;

    /// <summary>The physics step, in game seconds.</summary>
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>Most physics steps run in one frame; time beyond them is dropped so a stall cannot snowball.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = DefaultMaxPhysicsStepsPerFrame;

    /// <summary>Scale of game time; 0 pauses everything that is scaled while input is still read.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Seconds of this frame (scaled and clamped); inside a physics step, the physics step.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _frameDelta;

    /// <summary>Real seconds of this frame, clamped like the scaled time.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game time since the scene's world started, in seconds.</summary>
    public float GameTime => (float)_time;
    public double TimeAsDouble => _time;
    public float UnscaledTime => (float)_unscaledTime;

    /// <summary>Real seconds since start, for effects that must run while paused.</summary>
    public double RealTime => _unscaledTime;

    public long FrameCount { get; private set; }
    public bool InFixedStep { get; internal set; }

    /// <summary>Physics steps run in the current frame.</summary>
    public int StepsThisFrame { get; private set; }

    /// <summary>
    /// Slack when comparing game times: frame times and delays are floats (0.1 is not exact), so a wait of
    /// 0.3 s at 0.1 s frames would otherwise end a frame late. Far below any frame.
    /// </summary>
    internal const double DueSlack = 1e-5;

    /// <summary>Starts a frame of <paramref name="realSeconds"/>; returns the number of physics steps to run.</summary>
    internal int BeginFrame(float realSeconds)
    {
        FrameCount++;
        if (!(realSeconds >= 0) || float.IsInfinity(realSeconds)) realSeconds = 0;
        UnscaledDeltaTime = MathF.Min(realSeconds, MaximumDeltaTime);
        _unscaledTime += UnscaledDeltaTime;
        _frameDelta = MathF.Min(realSeconds * MathF.Max(0f, TimeScale), MaximumDeltaTime);
        _accumulator += _frameDelta;
        int steps = (int)Math.Floor((_accumulator + 1e-9) / FixedDeltaTime);
        if (steps > MaxPhysicsStepsPerFrame)
        {
            steps = MaxPhysicsStepsPerFrame;
            _accumulator = 0;
        }
        else _accumulator -= steps * (double)FixedDeltaTime;
        if (_accumulator < 0) _accumulator = 0;
        StepsThisFrame = steps;
        return steps;
    }

    /// <summary>Game time advances by the frame once the physics steps of the frame ran.</summary>
    internal void AdvanceGameTime() => _time += _frameDelta;

    internal void ResetForScene()
    {
        _accumulator = 0;
    }
}
