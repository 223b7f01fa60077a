using System.Diagnostics;
using Umbrel.Engine.Core;
using Umbrel.Engine.Platform;
using Umbrel.Engine.Scenes;
using Umbrel.Game;
using Umbrel.Game.PageHunt;
using Umbrel.Game.Scenes;

namespace Umbrel.Monkey;

public sealed class MonkeyOptions
{
    public int Scene { get; set; }
    public int Seed { get; set; } = 1;
    /// <summary>Simulated seconds to play (the sum of the frame times, paused or not).</summary>
    public double Seconds { get; set; } = 600;
    public float FrameTime { get; set; } = 1f / 60f;
    /// <summary>Seconds the monkey may spend in another scene before it goes back to the one it tests.</summary>
    public float AwayLimit { get; set; } = 60f;
    /// <summary>Keep every frame's input (for a replay).</summary>
    public bool Record { get; set; }
    /// <summary>Play this input back instead of thinking; the run lasts as many frames as it holds.</summary>
    public InputLog? Replay { get; set; }
    /// <summary>A state hash every this many frames (0: none).</summary>
    public int HashEvery { get; set; }
    public BuildList? BuildList { get; set; }
    /// <summary>Touch nothing: the world runs with no input at all (an idle player).</summary>
    public bool HandsOff { get; set; }
    /// <summary>Writes the state as text at this frame (to find where two runs part).</summary>
    public long DumpAt { get; set; } = -1;
    public string? DumpTo { get; set; }
    /// <summary>Called with the figures so far every <see cref="ProgressEvery"/> simulated seconds (a long run shows how it goes).</summary>
    public Action<MonkeyResult>? Progress { get; set; }
    public double ProgressEvery { get; set; } = 3600;
}

/// <summary>
/// Plays one scene of the build list with a monkey at the controls, headless, as fast as it goes, and
/// checks after every frame what must hold; a run that leaves the scene comes back to it, and one that
/// quits starts again.
/// </summary>
public sealed class MonkeyRun : IDisposable
{
    private readonly MonkeyOptions _o;
    private readonly MonkeyResult _r;
    private readonly BuildList _list;
    private readonly Invariants _checks = new();
    private readonly Watchdog _watchdog = new();
    private readonly MonkeyInput _hands = new();
    private HeadlessViewer _viewer = new();
    private World _world = null!;
    private MonkeyBrain _brain = null!;
    private float _away;
    private int _sessions;
    private bool _sceneChanged;

    private MonkeyRun(MonkeyOptions o)
    {
        _o = o;
        _list = o.BuildList ?? GameBuildList.Create();
        _r = new MonkeyResult { Scene = _list.Get(o.Scene)?.Name ?? $"#{o.Scene}", Seed = o.Seed };
        if (o.Record) _hands.Record = new InputLog();
    }

    public static MonkeyResult Play(MonkeyOptions o)
    {
        using var run = new MonkeyRun(o);
        return run.Run();
    }

    public void Dispose() => _world?.Dispose();

    private MonkeyResult Run()
    {
        var clock = Stopwatch.StartNew();
        CollectPapers.papers = 0; ScoreManager.score = 0; scoreManagerDreams.scoreDos = 0;
        StartSession();
        long frameLimit = _o.Replay?.Count ?? long.MaxValue;
        ReplayInput? replay = _o.Replay != null ? new ReplayInput(_o.Replay) : null;
        double simulated = 0;
        while (_r.Frames < frameLimit && (replay != null || simulated < _o.Seconds))
        {
            if (replay != null) replay.Poll(_hands.Next);
            else if (!_o.HandsOff) _brain.Think(_watchdog.HeldFor);
            try
            {
                _world.Frame(_o.FrameTime);
            }
            catch (Exception ex)
            {
                Fail("exception", $"{ex.GetType().Name} escaped the frame: {ex.Message}");
                _r.Details.Add(ex.ToString());
                Restart();
                continue;
            }
            _viewer.AfterFrame(_world);
            _r.Frames++;
            simulated += _o.FrameTime;
            AfterFrame();
            if (_o.Progress != null && (long)(simulated / _o.ProgressEvery) != (long)((simulated - _o.FrameTime) / _o.ProgressEvery))
            {
                _r.SimulatedSeconds = simulated;
                _r.WallSeconds = clock.Elapsed.TotalSeconds;
                _r.Sessions = _sessions;
                _r.MostPages = _checks.MostPages;
                _o.Progress(_r);
            }
            if (_o.HashEvery > 0 && _r.Frames % _o.HashEvery == 0) _r.Hashes.Add(StateHash.Of(_world));
            if (_r.Frames == _o.DumpAt && _o.DumpTo != null) File.WriteAllLines(_o.DumpTo, StateHash.Describe(_world));
            if (_world.QuitRequested) { _r.Quits++; Restart(); }
        }
        _r.SimulatedSeconds = simulated;
        _r.WallSeconds = clock.Elapsed.TotalSeconds;
        _r.Sessions = _sessions;
        _r.Acts = _brain.Acts.ToArray();
        _r.MostPages = _checks.MostPages;
        _r.Input = _hands.Record;
        return _r;
    }

    private void StartSession()
    {
        _sessions++;
        _viewer = new HeadlessViewer();
        var log = new Log { Capture = false };
        var settings = SettingsStore.InMemory();
        var services = new Services();
        GameServices.Configure(services, settings, log);
        services.Register<IWebOpener>(new CountingWebOpener(_r));
        log.Written += OnLog;
        // The monkey's input goes through the world as a device would; a replay fills the same hands.
        var options = new WorldOptions { Log = log, Settings = settings, Input = _hands, Seed = _o.Seed + _sessions - 1, Services = services };
        _world = new World(_list, options);
        _world.Scenes.SceneLoaded += _ => _sceneChanged = true;
        _brain = new MonkeyBrain(_world, _hands, _o.Seed * 7919 + _sessions);
        _world.LoadSceneImmediately(_o.Scene);
        SceneStarted();
    }

    private void Restart()
    {
        var acts = _brain.Acts;
        try { _world.Dispose(); }
        catch (Exception ex) { Fail("exception", $"{ex.GetType().Name} while closing the world: {ex.Message}"); }
        StartSession();
        for (int i = 0; i < acts.Length; i++) _brain.Acts[i] += acts[i];
    }

    private void SceneStarted()
    {
        _sceneChanged = false;
        _r.Loads++;
        _r.Visited.Add(_world.Scenes.ActiveSceneName);
        _checks.SceneStarted(_world);
        _watchdog.Reset(_world);
    }

    private void AfterFrame()
    {
        if (_sceneChanged) SceneStarted();
        _checks.Check(_world, Fail);
        if (_watchdog.AfterFrame(_world, _brain, _checks.HeightAboveGround) is { } locked)
        {
            Fail("softlock", locked);
            _world.LoadSceneImmediately(_o.Scene);
            SceneStarted();
            return;
        }
        foreach (var h in _world.FindObjectsOfType<PlayerHealth>())
            if (h.seAcabo && !_r.DeadNow) { _r.Deaths++; _r.DeadNow = true; }
        if (_world.FindObjectOfType<PlayerHealth>() is not { seAcabo: true }) _r.DeadNow = false;
        _r.PagesTaken = Math.Max(_r.PagesTaken, CollectPapers.papers);

        // Another scene for a while: back to the one under test, as a player choosing it again would.
        _away = _world.CurrentScene.BuildIndex == _o.Scene ? 0f : _away + _o.FrameTime;
        if (_away > _o.AwayLimit)
        {
            _away = 0f;
            _r.Returns++;
            _world.LoadSceneImmediately(_o.Scene);
            SceneStarted();
        }
    }

    private void OnLog(LogEntry e)
    {
        if (e.Level == LogLevel.Error) Fail("error", e.Text);
        else if (e.Level == LogLevel.Warning && !WarningAllowList.Allows(e.Text)) Fail("warning", e.Text);
    }

    private void Fail(string kind, string text)
    {
        _r.FailureCounts[kind] = _r.FailureCounts.GetValueOrDefault(kind) + 1;
        if (_r.Failures.Count < 40)
            _r.Failures.Add($"{kind} at frame {_r.Frames} ({_r.Frames * _o.FrameTime:0.0} s) in '{_world?.Scenes.ActiveSceneName}': {text}");
    }

    private sealed class CountingWebOpener : IWebOpener
    {
        private readonly MonkeyResult _r;
        public CountingWebOpener(MonkeyResult r) { _r = r; }
        public bool Open(string url) { _r.PagesOpened++; return true; }
    }
}
