using System.Diagnostics;
using Umbrel.Engine.Core;

namespace Umbrel.Bench.Report;

/// <summary>
/// Per-frame figures of a timed stretch of play, kept in arrays made up front so that recording them
/// allocates nothing: frame time, the simulation and draw parts of it, the bytes the main thread allocated, and whether
/// a game event (a page taken, the end, the static, a scare, a scene load) fell in the frame.
/// </summary>
public sealed class BenchFrameLog
{
    private readonly double[] _frame, _sim, _draw, _input, _physics, _components;
    private readonly long[] _alloc;
    private readonly bool[] _event;
    private long _startTotalBytes, _endTotalBytes;
    private readonly int[] _gcStart = new int[3], _gcEnd = new int[3];
    private long _startTicks, _endTicks;
    private long _frameStartTicks;
    private readonly int[] _gcFrameStart = new int[3];

    public BenchFrameLog(int capacity)
    {
        _frame = new double[capacity]; _sim = new double[capacity]; _draw = new double[capacity];
        _input = new double[capacity]; _physics = new double[capacity]; _components = new double[capacity];
        _alloc = new long[capacity];
        _event = new bool[capacity];
    }

    public int Count { get; private set; }
    public bool Full => Count == _frame.Length;
    /// <summary>Frames that did not fit (the log holds the first ones).</summary>
    public int Dropped { get; private set; }

    public void Begin()
    {
        Count = 0; Dropped = 0; Ended = false;
        for (int g = 0; g < 3; g++) _gcStart[g] = GC.CollectionCount(g);
        _startTotalBytes = GC.GetTotalAllocatedBytes(precise: true);
        _startTicks = Stopwatch.GetTimestamp();
    }

    /// <summary>Adds one frame: its wall time, the world's own split of it, the main thread's bytes allocated in it and whether a game event fell in it.</summary>
    public void Add(long frameTicks, FrameTimes times, long allocatedBytes, bool gameEvent = false)
    {
        if (Full) { Dropped++; return; }
        int i = Count++;
        _frame[i] = FrameTimes.Milliseconds(frameTicks);
        _sim[i] = FrameTimes.Milliseconds(times.Simulation);
        _draw[i] = FrameTimes.Milliseconds(times.Draw);
        _input[i] = FrameTimes.Milliseconds(times.Input);
        _physics[i] = FrameTimes.Milliseconds(times.Physics);
        _components[i] = FrameTimes.Milliseconds(times.Components);
        _alloc[i] = allocatedBytes;
        _event[i] = gameEvent;
    }

    /// <summary>Notes the counters before a frame, so a frame left out (one that replaced the scene) can be taken off again.
    /// Only the cheap ones: the exact count of all threads' bytes retires every thread's allocation context, which done each
    /// frame makes the runtime hand out and count fresh ones, and so shows as allocation of its own.</summary>
    public void BeforeFrame()
    {
        _frameStartTicks = Stopwatch.GetTimestamp();
        for (int g = 0; g < 3; g++) _gcFrameStart[g] = GC.CollectionCount(g);
    }

    public bool Ended { get; private set; }

    /// <summary>Ends the stretch before the frame just run: its time, collections and the main thread's
    /// <paramref name="mainThreadBytes"/> in it are not the stretch's.</summary>
    public void EndBeforeLastFrame(long mainThreadBytes)
    {
        _endTicks = _frameStartTicks;
        _endTotalBytes = GC.GetTotalAllocatedBytes(precise: true) - mainThreadBytes;
        for (int g = 0; g < 3; g++) _gcEnd[g] = _gcFrameStart[g];
        Ended = true;
    }

    public void End()
    {
        Ended = true;
        _endTicks = Stopwatch.GetTimestamp();
        _endTotalBytes = GC.GetTotalAllocatedBytes(precise: true);
        for (int g = 0; g < 3; g++) _gcEnd[g] = GC.CollectionCount(g);
    }

    public WalkFigures Summarise(double budgetMs, double hitchMs, double hitchRatio)
    {
        int n = Count;
        var frames = _frame.AsSpan(0, n);
        int over = 0, hitches = 0, allocFrames = 0, eventFrames = 0, eventAllocFrames = 0;
        long maxAlloc = 0, threadBytes = 0, eventBytes = 0, maxQuietAlloc = 0;
        var hitchAt = new List<HitchFigure>();
        var allocSim = new List<double>();
        for (int i = 0; i < n; i++)
        {
            if (frames[i] > budgetMs) over++;
            if (i > 0 && frames[i] >= hitchMs && frames[i] >= hitchRatio * frames[i - 1])
            {
                hitches++;
                if (hitchAt.Count < 20) hitchAt.Add(new HitchFigure(i, Round(frames[i]), Round(frames[i - 1]), Round(_sim[i]), Round(_draw[i])));
            }
            if (_alloc[i] > 0)
            {
                allocFrames++; threadBytes += _alloc[i]; maxAlloc = Math.Max(maxAlloc, _alloc[i]);
                allocSim.Add(_sim[i]);
                if (_event[i]) { eventAllocFrames++; eventBytes += _alloc[i]; }
                else maxQuietAlloc = Math.Max(maxQuietAlloc, _alloc[i]);
            }
            if (_event[i]) eventFrames++;
        }
        double seconds = (_endTicks - _startTicks) / (double)Stopwatch.Frequency;
        long totalBytes = _endTotalBytes - _startTotalBytes;
        return new WalkFigures
        {
            Frames = n,
            DroppedFromLog = Dropped,
            WallSeconds = Round(seconds),
            FrameMs = Stats.Of(frames),
            FrameMsByFrame = frames.ToArray(),
            FrameP99TimeWeightedMs = Round(Stats.TimeWeightedPercentile(frames, 0.99)),
            FramesOverBudget = over,
            Hitches = hitches,
            FirstHitches = hitchAt,
            SimulationMs = Stats.Of(_sim.AsSpan(0, n)),
            DrawMs = Stats.Of(_draw.AsSpan(0, n)),
            InputMs = Stats.Of(_input.AsSpan(0, n)),
            PhysicsMs = Stats.Of(_physics.AsSpan(0, n)),
            ComponentsMs = Stats.Of(_components.AsSpan(0, n)),
            MainThreadBytes = threadBytes,
            MainThreadBytesPerFrame = n > 0 ? Round(threadBytes / (double)n) : 0,
            AllThreadsBytes = totalBytes,
            AllThreadsBytesPerFrame = n > 0 ? Round(totalBytes / (double)n) : 0,
            FramesThatAllocated = allocFrames,
            LargestFrameAllocation = maxAlloc,
            EventFrames = eventFrames,
            EventFramesThatAllocated = eventAllocFrames,
            EventFramesBytes = eventBytes,
            QuietFramesThatAllocated = allocFrames - eventAllocFrames,
            QuietFramesBytes = threadBytes - eventBytes,
            LargestQuietFrameAllocation = maxQuietAlloc,
            AllocatingFramesSimulationMs = Stats.Of(allocSim.ToArray()),
            Gen0Collections = _gcEnd[0] - _gcStart[0],
            Gen1Collections = _gcEnd[1] - _gcStart[1],
            Gen2Collections = _gcEnd[2] - _gcStart[2],
        };
    }

    internal static double Round(double v) => Math.Round(v, 3);
}
