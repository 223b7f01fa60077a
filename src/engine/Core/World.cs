/*
 * Runs one game by calling the components' callbacks in a fixed order each frame. Frame asks the
 * clock for the number of physics steps, then walks snapshots of per-callback lists, which
 * OnComponentAdded fills with the behaviours that override each callback. ActivateIfReady takes a
 * behaviour through Awake and OnEnable into _pendingStart, and RunStarts later gives it Start,
 * after which it receives the frame steps. While a scene is built or objects are cloned, waking
 * waits in _awakeQueue. Destroy only marks; the removal, the scene switch and the trimming of the
 * lists come at the end of the frame, when no callback list is being walked.
 */
using System.Diagnostics;
using System.Numerics;
using Umbrel.Engine.Audio;
using Umbrel.Engine.Controls;
using Umbrel.Engine.Hosting;
using Umbrel.Engine.Physics;
using Umbrel.Engine.Platform;
using Umbrel.Engine.Rendering;
using Umbrel.Engine.Scenes;
using Umbrel.Engine.Scheduling;
using Umbrel.Engine.Ui;

namespace Umbrel.Engine.Core;

/// <summary>Everything a world needs from outside: log, settings, input and the platform's services.</summary>
public sealed class WorldOptions
{
    /// <summary>
    /// Left null, this and Settings, Input and Services are replaced by defaults in World's
    /// constructor; the default settings live in memory and the default input is NoInput.
    /// </summary>
    public Log? Log { get; set; }
    public SettingsStore? Settings { get; set; }
    public IInputSource? Input { get; set; }
    public int Seed { get; set; } = 1;
    public Services? Services { get; set; }
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
}

/// <summary>
/// One running game: the clock, the scene and its objects, physics, input and services.
/// Frame order: input, physics steps (per step: physics-step callbacks, world step, trigger and
/// collision callbacks), starts of new components, frame steps, due schedules and routines,
/// after-update steps, draw, GUI pass, end-of-frame routines, destructions, settings flush,
/// scene replacement.
/// </summary>
public sealed class World : IDisposable
{
    /// <summary>
    /// Behaviours in the order they were added. Destroyed ones stay here and in the four step lists
    /// below until CompactLists or a scene unload.
    /// </summary>
    private readonly List<Behaviour> _behaviours = new();
    private readonly List<Behaviour> _updates = new();
    private readonly List<Behaviour> _fixedUpdates = new();
    private readonly List<Behaviour> _lateUpdates = new();
    private readonly List<Behaviour> _guis = new();
    private readonly List<Behaviour> _pendingStart = new();
    /// <summary>
    /// Behaviours added during a build or a clone, which must not wake before their fields are set.
    /// </summary>
    private readonly List<Behaviour> _awakeQueue = new();
    private readonly List<GameObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    /// <summary>
    /// At is a moment in game time, so these waits stand still while TimeScale is 0.
    /// </summary>
    private readonly List<(double At, GameObject? Go, Component? C)> _delayedDestroys = new();
    /// <summary>
    /// One buffer shared by the step loops of Frame; each Snapshot overwrites it, so two loops over
    /// it must not be nested.
    /// </summary>
    private readonly List<Behaviour> _iter = new();
    private readonly LogErrorReporter _errors;
    private int _order;
    private bool _building;
    private bool _listsDirty;

    public Time Time { get; } = new();
    public Log Log { get; }
    public SettingsStore Settings { get; }
    public Input Input { get; }
    public RandomSource Random { get; }
    public Scheduler Scheduler { get; }
    public RoutineRunner Routines { get; }
    public Messages Messages { get; }
    public SceneManager Scenes { get; }
    public PhysicsWorld Physics { get; }
    public RenderSettings RenderSettings { get; } = new();
    public AudioSystem Audio { get; }
    public Gui Gui { get; }
    public Screen Screen { get; }
    public Services Services { get; }
    public Scene CurrentScene { get; private set; }

    /// <summary>The host's drawing, called at the draw and GUI points of the frame.</summary>
    public IFrameRenderer? Renderer { get; set; }

    public bool QuitRequested { get; private set; }

    /// <summary>How long the parts of the last frame took (benchmarks and the debug panel read it).</summary>
    public FrameTimes Times { get; } = new();
    /// <summary>Where the last scene load's time went.</summary>
    public LoadSteps LoadSteps { get; } = new();

    /// <summary>Raised at the end of each frame (after the scene switch); hosts and tests may observe.</summary>
    public event Action<World>? FrameEnded;

    /// <summary>Named steps of the frame in the order they ran (for the test that pins the order).</summary>
    public Action<string>? TraceStep { get; set; }

    public World(BuildList buildList, WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Log = options.Log ?? new Log();
        Settings = options.Settings ?? SettingsStore.InMemory();
        Random = new RandomSource(options.Seed);
        Input = new Input(this, options.Input ?? new NoInput());
        // Needs Log, and is shared by the scheduler, the routines and the messages, so their
        // errors end up in the same place as those of the components.
        _errors = new LogErrorReporter(Log);
        Scheduler = new Scheduler(Time, _errors);
        Routines = new RoutineRunner(Time, _errors);
        Messages = new Messages(_errors);
        Scenes = new SceneManager(this, buildList);
        Physics = new PhysicsWorld(this);
        Audio = new AudioSystem(this);
        Gui = new Gui(this);
        Screen = new Screen(options.ScreenWidth, options.ScreenHeight);
        Services = options.Services ?? new Services();
        Services.Attach(this);
        // An empty scene with index -1, so that objects can be created, and UnloadCurrent has
        // something to work on, before the first load.
        CurrentScene = new Scene(this, "", -1) { IsLoaded = true };
    }

    // ---- scenes ----

    /// <summary>Replaces the scene now (used at start-up and at the end of a frame).</summary>
    public void LoadSceneImmediately(int buildIndex)
    {
        var entry = Scenes.BuildList.Get(buildIndex);
        // Checked before anything is unloaded, so a wrong index leaves the running scene as it
        // was.
        if (entry == null)
        {
            Log.Error($"Scene with build index {buildIndex} couldn't be loaded because it is not in the build list.");
            return;
        }
        LoadSteps.Begin();
        UnloadCurrent();
        LoadSteps.Mark("unload");
        var scene = new Scene(this, entry.Name, buildIndex);
        CurrentScene = scene;
        _building = true;
        // A builder that throws does not stop the load: the error is logged and whatever was built
        // up to then is woken and run.
        try { entry.Build(scene); }
        catch (Exception ex) { Log.Error($"Scene '{entry.Name}' failed to build: {ex}"); }
        finally { _building = false; }
        scene.IsLoaded = true;
        LoadSteps.Mark("build");
        // Components are created in the builder's order once every field is set.
        var queue = _awakeQueue.ToArray();
        // Emptied before the first Awake, because an Awake that clones objects fills this queue
        // again, and EndCloning would otherwise wake the rest of the scene out of turn.
        _awakeQueue.Clear();
        foreach (var b in queue) ActivateIfReady(b);
        LoadSteps.Mark("wake");
        Input.ResetEdges();
        Scenes.AfterSceneReplaced(scene);
    }

    private void UnloadCurrent()
    {
        // Copies, since the callbacks below may create or destroy things while the loops run.
        var objects = CurrentScene.Objects.ToArray();
        var behaviours = _behaviours.ToArray();
        // All OnDisable calls come before the first OnDestroy, so no behaviour is torn down while
        // another is still being disabled. The flag is cleared before the call, so a change of
        // state made inside OnDisable does not trigger it again.
        foreach (var b in behaviours)
            if (!b.IsDestroyed && b.EnabledCalled) { b.EnabledCalled = false; SafeCall(b, Step.OnDisable); }
        // A behaviour that never woke, for example on an object that stayed inactive, gets no
        // OnDestroy.
        foreach (var b in behaviours)
            if (!b.IsDestroyed && b.Awoken) SafeCall(b, Step.OnDestroy);
        // After the callbacks, so nothing they schedule outlives the scene.
        Scheduler.Clear();
        Routines.Clear();
        Messages.Clear();
        foreach (var go in objects)
        {
            foreach (var c in go.Components) { c.OnDetached(); c.IsDestroyed = true; }
            go.IsDestroyed = true;
        }
        // Destructions still waiting, delayed ones included, are dropped here, as their targets
        // have just been marked destroyed.
        _behaviours.Clear(); _updates.Clear(); _fixedUpdates.Clear(); _lateUpdates.Clear(); _guis.Clear();
        _pendingStart.Clear(); _awakeQueue.Clear();
        _destroyObjects.Clear(); _destroyComponents.Clear(); _delayedDestroys.Clear();
        CurrentScene.Clear();
        CurrentScene.IsLoaded = false;
        Physics.Reset();
        Audio.StopAll();
        RenderSettings.Reset();
        // Drops only the carried part of a physics step. Game time runs on across scenes, so it
        // does not start at 0 in the new one.
        Time.ResetForScene();
    }

    // ---- look-up ----

    /// <summary>The first active object with that exact name, in creation order; a path "a/b" looks below a root.</summary>
    public GameObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            // "hall/door/knob" finds the active object "hall", then walks "door/knob" below it.
            // Only the root and the result have to be active in the hierarchy for this search.
            int slash = name.IndexOf('/');
            var root = Find(name[..slash]);
            var t = root?.Transform.Find(name[(slash + 1)..]);
            return t != null && t.GameObject.ActiveInHierarchy ? t.GameObject : null;
        }
        foreach (var go in CurrentScene.Objects)
            if (go.Name == name && go.ActiveInHierarchy && !go.PendingDestroy) return go;
        return null;
    }

    /// <summary>Like <see cref="Find"/> but also returns inactive objects.</summary>
    public GameObject? FindIncludingInactive(string name)
    {
        // Compares the whole name, without splitting paths, and still returns an object marked by
        // Destroy until the end-of-frame removal.
        foreach (var go in CurrentScene.Objects) if (go.Name == name && !go.IsDestroyed) return go;
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var go in CurrentScene.Objects)
            if (go.Tag == tag && go.ActiveInHierarchy) return go;
        return null;
    }

    public GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var go in CurrentScene.Objects) if (go.Tag == tag && go.ActiveInHierarchy) list.Add(go);
        return list.ToArray();
    }

    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var go in CurrentScene.Objects)
        {
            // Activity of the object is what counts here; the component's own enabled flag is not
            // looked at.
            if (!go.ActiveInHierarchy) continue;
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T[] FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (var go in CurrentScene.Objects)
            if (go.ActiveInHierarchy) list.AddRange(go.GetComponents<T>());
        return list.ToArray();
    }

    public Camera? MainCamera => Camera.FindMain(this);

    // ---- creation, cloning, destruction ----

    public GameObject CreateObject(string name, Transform? parent = null) => CurrentScene.Create(name, parent);

    /// <summary>Clones an object with its children and components; references inside the copy point into the copy.</summary>
    public GameObject Instantiate(GameObject original, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null)
        => Cloning.Clone(this, original, position, rotation, parent);

    public void Destroy(GameObject go)
    {
        // The mark keeps an object from being listed twice. Until ProcessDestructions runs, it
        // keeps its components and its place in the tree.
        if (go.IsDestroyed || go.PendingDestroy) return;
        go.PendingDestroy = true;
        _destroyObjects.Add(go);
    }

    public void Destroy(GameObject go, float delay)
    {
        // Zero or a negative delay means the end of this frame. Otherwise a delay of 2 given at
        // game time 5 falls due in the first frame whose game time reaches 7.
        if (delay <= 0) { Destroy(go); return; }
        _delayedDestroys.Add((Time.TimeAsDouble + delay, go, null));
    }

    public void Destroy(Component c)
    {
        // The list itself is searched for duplicates, so a second call in the same frame adds
        // nothing.
        if (c.IsDestroyed || _destroyComponents.Contains(c)) return;
        _destroyComponents.Add(c);
    }

    /// <summary>
    /// Only sets the flag; the current frame still runs to its end.
    /// </summary>
    public void Quit() => QuitRequested = true;

    // ---- the frame ----

    /// <summary>Runs one frame of <paramref name="realSeconds"/> of real time.</summary>
    public void Frame(float realSeconds)
    {
        long t0 = Stopwatch.GetTimestamp();
        // From an empty remainder, at normal time scale and a 0.02 s step, a 0.05 s frame gives 2
        // steps and carries 0.01 s. A second such frame then has 0.06 s and gives 3.
        int steps = Time.BeginFrame(realSeconds);
        Trace("input");
        Input.Poll();
        Services.BeforeFrame();
        long t1 = Stopwatch.GetTimestamp();

        for (int i = 0; i < steps; i++)
        {
            // While this is set, Time.DeltaTime returns the physics step. It must be cleared
            // before the code after the loop, which expects the frame's own delta.
            Time.InFixedStep = true;
            Trace("fixed");
            Snapshot(_fixedUpdates);
            // A behaviour must have started, and starts run after this loop, so a new one gets its
            // first FixedUpdate in the next frame at the earliest. Activity is tested just before
            // each call, so one switched off by an earlier callback is skipped.
            foreach (var b in _iter) if (b.IsActiveAndEnabled && b.Started) SafeCall(b, Step.FixedUpdate);
            Trace("physics");
            Physics.Step(Time.FixedDeltaTime);
            Routines.RunAfterFixedStep();
            Time.InFixedStep = false;
        }
        long t2 = Stopwatch.GetTimestamp();
        // Callbacks in the physics steps still see the previous frame's game time; starts, updates
        // and schedules see the new one.
        Time.AdvanceGameTime();
        Audio.Advance(Time.DeltaTime, Time.UnscaledDeltaTime);

        Trace("start");
        // Before the updates, so a behaviour that starts here can also get its Update and
        // LateUpdate in this frame. One created during Update waits for the next frame's starts.
        RunStarts();

        Trace("update");
        Snapshot(_updates);
        foreach (var b in _iter) if (b.IsActiveAndEnabled && b.Started) SafeCall(b, Step.Update);

        Trace("schedules");
        // Only marks what is due; ProcessDestructions removes it later in this same frame.
        RunDelayedDestroys();
        Scheduler.RunDue();
        Routines.RunFrame();

        Trace("lateupdate");
        Snapshot(_lateUpdates);
        foreach (var b in _iter) if (b.IsActiveAndEnabled && b.Started) SafeCall(b, Step.LateUpdate);

        Trace("draw");
        long t3 = Stopwatch.GetTimestamp();
        Renderer?.RenderScene(this);
        long t4 = Stopwatch.GetTimestamp();

        Trace("gui");
        // OnGUI callbacks have to fall between BeginFrame and EndFrame; the renderer draws the GUI
        // only after the pass is closed.
        Gui.BeginFrame();
        Snapshot(_guis);
        foreach (var b in _iter) if (b.IsActiveAndEnabled && b.Started) SafeCall(b, Step.OnGUI);
        Services.OnGui();
        Gui.EndFrame();
        long t5 = Stopwatch.GetTimestamp();
        Renderer?.RenderGui(this);
        long t6 = Stopwatch.GetTimestamp();

        Trace("endofframe");
        // Before the destructions, so these routines can still use objects marked during the
        // frame.
        Routines.RunEndOfFrame();

        Trace("destroy");
        ProcessDestructions();

        long t7 = Stopwatch.GetTimestamp();
        Trace("settings");
        if (Settings.IsDirty) Settings.SaveInBackground();

        Trace("scene");
        var next = Scenes.TakeSceneToLoad();
        // Done this late so that the old scene's lists are not cleared while one of its step
        // callbacks is running.
        if (next != null) LoadSceneImmediately(next.Value);
        if (_listsDirty) CompactLists();
        long t8 = Stopwatch.GetTimestamp();
        // The nine stamps cut the frame into eight gaps, and each gap goes to exactly one entry,
        // so the five parts add up to Total. A new stamp must keep that true. The time of a scene
        // load falls under Other.
        Times.Input = t1 - t0;
        Times.Physics = t2 - t1;
        Times.Components = (t3 - t2) + (t5 - t4) + (t7 - t6);
        Times.Draw = (t4 - t3) + (t6 - t5);
        Times.Other = t8 - t7;
        Times.Total = t8 - t0;
        FrameEnded?.Invoke(this);
    }

    private void Trace(string step) => TraceStep?.Invoke(step);

    private void Snapshot(List<Behaviour> list)
    {
        // Walking a copy lets callbacks add behaviours to the real list, which would otherwise
        // make the foreach throw. The additions are first seen at the next snapshot.
        _iter.Clear();
        _iter.AddRange(list);
    }

    private void RunStarts()
    {
        // Components created by a Start run their own Start in the same pass.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var b = _pendingStart[i];
            if (b.Started || b.IsDestroyed) continue;
            // Stays in the list, so Start comes in the first later frame in which the behaviour is
            // active and enabled.
            if (!b.IsActiveAndEnabled) continue;
            // Set before the call, so a Start that throws is not run again, and the behaviour
            // still gets its updates.
            b.Started = true;
            RequiredReferences.WarnUnset(b, Log);
            SafeCall(b, Step.Start);
        }
        _pendingStart.RemoveAll(static b => b.Started || b.IsDestroyed);
    }

    private void RunDelayedDestroys()
    {
        if (_delayedDestroys.Count == 0) return;
        // Backwards, so removing an entry does not shift those still to be visited.
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (at, go, c) = _delayedDestroys[i];
            if (at > Time.TimeAsDouble) continue;
            _delayedDestroys.RemoveAt(i);
            if (go != null) Destroy(go);
            if (c != null) Destroy(c);
        }
    }

    private void ProcessDestructions()
    {
        if (_destroyComponents.Count > 0)
        {
            var comps = RentList(_spareComponents, _destroyComponents);
            // Emptied before the callbacks run, so what they destroy is collected afresh. An
            // object marked while components are destroyed is still handled below; a component
            // marked then waits for the next frame.
            _destroyComponents.Clear();
            foreach (var c in comps) DestroyComponentNow(c);
            ReturnList(_spareComponents, comps);
        }
        if (_destroyObjects.Count > 0)
        {
            var objs = RentList(_spareObjects, _destroyObjects);
            _destroyObjects.Clear();
            foreach (var go in objs) DestroyObjectNow(go);
            ReturnList(_spareObjects, objs);
        }
    }

    private void DestroyObjectNow(GameObject go)
    {
        // Happens when a parent and its child were both marked: the child has already gone with
        // the parent.
        if (go.IsDestroyed) return;
        // Each child takes itself out of the parent's list as it is destroyed, so the list cannot
        // be walked directly. Children go first, so their callbacks still find the parent and its
        // components.
        var children = RentList(_spareChildren, go.Transform.Children);
        foreach (var child in children) DestroyObjectNow(child.GameObject);
        ReturnList(_spareChildren, children);
        var comps = RentList(_spareComponents, go.Components);
        foreach (var c in comps) DestroyComponentNow(c);
        ReturnList(_spareComponents, comps);
        // After the components' OnDestroy, so anything those callbacks scheduled on this object is
        // cancelled too.
        Scheduler.CancelAllOf(go);
        Routines.StopAllOf(go);
        go.Transform.Parent?.RemoveChild(go.Transform);
        go.IsDestroyed = true;
        CurrentScene.Remove(go);
    }

    // A destruction walks copies, since the callbacks it runs may destroy more; the copies are lists kept for
    // the purpose (one per level of the walk), so destroying in play allocates nothing once they have grown.
    private readonly Stack<List<Component>> _spareComponents = new();
    private readonly Stack<List<GameObject>> _spareObjects = new();
    private readonly Stack<List<Transform>> _spareChildren = new();

    private static List<T> RentList<T>(Stack<List<T>> spare, IReadOnlyList<T> items)
    {
        // Nested calls each take a list of their own: a chain three objects deep holds three child
        // lists at once, and all of them go back to the stack for the next destruction.
        var list = spare.Count > 0 ? spare.Pop() : new List<T>(Math.Max(8, items.Count));
        for (int i = 0; i < items.Count; i++) list.Add(items[i]);
        return list;
    }

    private static void ReturnList<T>(Stack<List<T>> spare, List<T> list)
    {
        // Cleared on return, so a spare list does not keep destroyed objects in memory and the
        // next user starts from empty.
        list.Clear();
        spare.Push(list);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            // OnDisable comes only if OnEnable was called and not yet answered, and OnDestroy only
            // after an Awake, so the callbacks stay paired.
            if (b.EnabledCalled) { b.EnabledCalled = false; SafeCall(b, Step.OnDisable); }
            if (b.Awoken) SafeCall(b, Step.OnDestroy);
            Scheduler.Cancel(b, null);
            Routines.StopAll(b);
            // The behaviour is left in the step lists for now; one pass at the end of the frame
            // removes all that were destroyed, instead of searching five lists for each.
            _listsDirty = true;
        }
        c.OnDetached();
        c.IsDestroyed = true;
        c.GameObject.RemoveComponentInternal(c);
    }

    private void CompactLists()
    {
        _listsDirty = false;
        _behaviours.RemoveAll(IsGone);
        _updates.RemoveAll(IsGone);
        _fixedUpdates.RemoveAll(IsGone);
        _lateUpdates.RemoveAll(IsGone);
        _guis.RemoveAll(IsGone);
    }

    // Made with the type: a lambda's cached delegate is made at its first use, in the first frame that destroys something.
    private static readonly Predicate<Behaviour> IsGone = static b => b.IsDestroyed;

    // ---- component life cycle ----

    internal void OnComponentAdded(Component c)
    {
        c.OnAttached();
        if (c is not Behaviour b) return;
        b.Order = _order++;
        _behaviours.Add(b);
        var t = b.GetType();
        // Only types that override a callback are listed, so the rest cost nothing per frame. The
        // methods are matched by name as text, so renaming one means changing it here as well.
        if (MethodCache.Overrides(t, "Update")) _updates.Add(b);
        if (MethodCache.Overrides(t, "FixedUpdate")) _fixedUpdates.Add(b);
        if (MethodCache.Overrides(t, "LateUpdate")) _lateUpdates.Add(b);
        if (MethodCache.Overrides(t, "OnGUI")) _guis.Add(b);
        // The step snapshot holds one of those lists at a time: grown here, with the component, rather than in a frame that has nothing else to do.
        if (_iter.Capacity < _behaviours.Count) _iter.Capacity = Math.Max(_behaviours.Count, 2 * _iter.Capacity);
        // Looked up now rather than at the first contact in play, where the lookup allocates.
        foreach (var contact in ContactStepNames) MethodCache.Overrides(t, contact);
        RequiredReferences.Prepare(b);
        // In a build or a clone the fields may not be set yet, so waking waits. Otherwise Awake
        // and OnEnable run right here, before the call that added the component returns.
        if (_building || b.GameObject.Scene != CurrentScene || _cloning) _awakeQueue.Add(b);
        else ActivateIfReady(b);
    }

    private bool _cloning;

    internal void BeginCloning() => _cloning = true;

    internal void EndCloning()
    {
        // Cleared first, so behaviours added by the Awake calls below wake at once instead of
        // staying in the queue.
        _cloning = false;
        // A clone made by a scene builder leaves its behaviours queued; LoadSceneImmediately wakes
        // them together with the rest of the scene.
        if (_building) return;
        var queue = _awakeQueue.ToArray();
        _awakeQueue.Clear();
        foreach (var b in queue) ActivateIfReady(b);
    }

    private void ActivateIfReady(Behaviour b)
    {
        // An inactive object's behaviours are not queued again; OnActivityChanged brings them back
        // here once the object becomes active.
        if (b.IsDestroyed || !b.GameObject.ActiveInHierarchy) return;
        if (!b.Awoken)
        {
            // Awake runs once in a behaviour's life, and also when it is disabled. The flag is set
            // first, so a nested activation or an exception cannot repeat it.
            b.Awoken = true;
            SafeCall(b, Step.Awake);
            // Awake may have destroyed the behaviour or switched its object off, in which case
            // OnEnable must not follow.
            if (b.IsDestroyed || !b.GameObject.ActiveInHierarchy) return;
        }
        if (b.enabled && !b.EnabledCalled)
        {
            b.EnabledCalled = true;
            SafeCall(b, Step.OnEnable);
            // A behaviour disabled and enabled again before its Start passes here twice, so the
            // list is checked to keep it in once. After Start it is not queued again.
            if (!b.Started && !_pendingStart.Contains(b)) _pendingStart.Add(b);
        }
    }

    internal void OnActivityChanged(GameObject go, bool active)
    {
        foreach (var c in go.Components.ToArray())
        {
            c.OnActivityChanged(active);
            if (c is not Behaviour b) continue;
            if (active)
            {
                // The queue wakes it later, once its fields are set.
                if (_building || _cloning) continue;
                ActivateIfReady(b);
            }
            else if (b.EnabledCalled)
            {
                b.EnabledCalled = false;
                SafeCall(b, Step.OnDisable);
            }
        }
        // Switching an object off ends its routines for good; they do not resume when it is
        // switched on again. Scheduled calls are not cancelled here.
        if (!active) Routines.StopAllOf(go);
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        // Under an inactive object the flag has no effect yet; ActivateIfReady reads it when the
        // object becomes active, or when the build's queue is woken.
        if (!b.GameObject.ActiveInHierarchy || _building) return;
        if (b.enabled) ActivateIfReady(b);
        else if (b.EnabledCalled) { b.EnabledCalled = false; SafeCall(b, Step.OnDisable); }
    }

    // ---- safe calls ----

    internal void SafeCall(Behaviour b, Step step)
    {
        // An exception is reported with the behaviour and the step and goes no further, so the
        // other components and the rest of the frame still run.
        try { b.Run(step); }
        catch (Exception ex) { ReportException(b, StepNames[(int)step], ex); }
    }

    /// <summary>
    /// Indexed by the step's value, which needs Step to count from 0 without gaps.
    /// </summary>
    private static readonly string[] StepNames = Enum.GetNames<Step>();

    internal void ReportException(Behaviour b, string step, Exception ex) => _errors.ReportException(b, step, ex);

    internal enum ContactEvent { TriggerEnter, TriggerExit, CollisionEnter, CollisionStay, CollisionExit }

    /// <summary>
    /// Must stay in the order of ContactEvent, whose value is the index: TriggerExit is 1 and gives
    /// "OnTriggerExit".
    /// </summary>
    private static readonly string[] ContactStepNames =
        { "OnTriggerEnter", "OnTriggerExit", "OnCollisionEnter", "OnCollisionStay", "OnCollisionExit" };

    /// <summary>Physics reports trigger events through here, so inactive or disabled receivers get nothing.</summary>
    internal void DispatchTrigger(GameObject go, ContactEvent e, Collider other) => Dispatch(go, e, other, null);

    /// <summary>Physics reports collision events through here, so inactive or disabled receivers get nothing.</summary>
    internal void DispatchCollision(GameObject go, ContactEvent e, Collision collision) => Dispatch(go, e, null, collision);

    /// <summary>
    /// Trigger events carry only other and collision events only collision, which is why the switch
    /// can assert each as not null. Both come through here to share the checks and the error
    /// report.
    /// </summary>
    private void Dispatch(GameObject go, ContactEvent e, Collider? other, Collision? collision)
    {
        if (!go.ActiveInHierarchy) return;
        string step = ContactStepNames[(int)e];
        var comps = go.Components;
        // Walks the live list by index, so a handler may add components. Destroy only marks, so it
        // does not shorten the list under the loop.
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.IsActiveAndEnabled || !MethodCache.Overrides(b.GetType(), step)) continue;
            try
            {
                switch (e)
                {
                    case ContactEvent.TriggerEnter: b.CallTriggerEnter(other!); break;
                    case ContactEvent.TriggerExit: b.CallTriggerExit(other!); break;
                    case ContactEvent.CollisionEnter: b.CallCollisionEnter(collision!); break;
                    case ContactEvent.CollisionStay: b.CallCollisionStay(collision!); break;
                    case ContactEvent.CollisionExit: b.CallCollisionExit(collision!); break;
                }
            }
            catch (Exception ex) { ReportException(b, step, ex); }
        }
    }

    public void Dispose()
    {
        // First, while services and physics still exist, since OnDisable and OnDestroy may use
        // them. Settings changed in those callbacks are then still caught by the save below.
        UnloadCurrent();
        // On quit the worker's save is waited for, and one that failed earlier gets one more try.
        Settings.WaitForWrites();
        if (Settings.IsDirty) Settings.Save(force: true);
        Services.Dispose();
        Physics.Dispose();
    }
}
