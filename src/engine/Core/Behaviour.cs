using System.Collections;
using Umbrel.Engine.Controls;
using Umbrel.Engine.Physics;
using Umbrel.Engine.Platform;
using Umbrel.Engine.Scenes;
using Umbrel.Engine.Scheduling;
using Umbrel.Engine.Ui;

namespace Umbrel.Engine.Core;

/// <summary>The life-cycle steps the engine calls without arguments.</summary>
internal enum Step { Awake, OnEnable, OnDisable, Start, Update, FixedUpdate, LateUpdate, OnGUI, OnDestroy }

/// <summary>
/// Base class of the game's components. Override the steps you need; the engine only calls
/// the ones a class overrides. Public fields are set by the scene builder.
/// </summary>
public abstract class Behaviour : Component, IScheduleOwner
{
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal int Order;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            World.OnBehaviourEnabledChanged(this);
        }
    }

    public override bool IsActiveAndEnabled => _enabled && base.IsActiveAndEnabled;

    // ---- life cycle ----
    /// <summary>When the component is created (after the scene builder has set its fields).</summary>
    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    /// <summary>Before the component's first frame.</summary>
    protected virtual void Start() { }
    /// <summary>Every frame.</summary>
    protected virtual void Update() { }
    /// <summary>Every physics step (0.02 s of game time).</summary>
    protected virtual void FixedUpdate() { }
    /// <summary>After every component's frame step.</summary>
    protected virtual void LateUpdate() { }
    /// <summary>The immediate-mode GUI pass.</summary>
    protected virtual void OnGUI() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnCollisionEnter(Collision collision) { }
    protected virtual void OnCollisionStay(Collision collision) { }
    protected virtual void OnCollisionExit(Collision collision) { }

    // The engine calls the steps through these, so subclasses in any assembly override them as plain protected members.
    internal void Run(Step step)
    {
        switch (step)
        {
            case Step.Awake: Awake(); break;
            case Step.OnEnable: OnEnable(); break;
            case Step.OnDisable: OnDisable(); break;
            case Step.Start: Start(); break;
            case Step.Update: Update(); break;
            case Step.FixedUpdate: FixedUpdate(); break;
            case Step.LateUpdate: LateUpdate(); break;
            case Step.OnGUI: OnGUI(); break;
            case Step.OnDestroy: OnDestroy(); break;
        }
    }

    internal void CallTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void CallTriggerExit(Collider other) => OnTriggerExit(other);
    internal void CallCollisionEnter(Collision collision) => OnCollisionEnter(collision);
    internal void CallCollisionStay(Collision collision) => OnCollisionStay(collision);
    internal void CallCollisionExit(Collision collision) => OnCollisionExit(collision);

    // ---- conveniences for components ----
    protected Time Time => World.Time;
    protected Input Input => World.Input;
    protected Log Log => World.Log;
    protected SettingsStore Settings => World.Settings;
    protected RandomSource Random => World.Random;
    protected PhysicsWorld Physics => World.Physics;
    protected SceneManager Scenes => World.Scenes;
    protected Gui Gui => World.Gui;

    protected GameObject? Find(string name) => World.Find(name);

    // ---- scheduling ----
    object IScheduleOwner.Holder => GameObject;
    string IScheduleOwner.HolderName => GameObject.Name;
    bool IScheduleOwner.IsActive => GameObject.ActiveInHierarchy;

    /// <summary>Runs the named parameterless operation of this component once after <paramref name="delay"/> seconds.</summary>
    public ScheduledCall Invoke(string methodName, float delay) => World.Scheduler.Schedule(this, methodName, delay, -1f);

    /// <summary>Runs the named operation after <paramref name="delay"/> seconds, then every <paramref name="period"/> seconds.</summary>
    public ScheduledCall InvokeRepeating(string methodName, float delay, float period) => World.Scheduler.Schedule(this, methodName, delay, period);

    public void CancelInvoke() => World.Scheduler.Cancel(this, null);
    public void CancelInvoke(string methodName) => World.Scheduler.Cancel(this, methodName);
    public bool IsInvoking(string methodName) => World.Scheduler.IsScheduled(this, methodName);
    public bool IsInvoking() => World.Scheduler.IsScheduled(this, null);

    public Coroutine StartCoroutine(IEnumerator routine) => World.Routines.Start(this, routine, null);

    /// <summary>Starts a routine on a handle kept from its last run: a finished one is used again, so a routine that a component
    /// restarts now and then (with an iterator it keeps too) allocates nothing; a handle still running keeps its run and a new one is made.</summary>
    public Coroutine StartCoroutine(IEnumerator routine, Coroutine? lastRun) => World.Routines.Start(this, routine, null, lastRun);

    /// <summary>A handle that has run nothing yet, for <see cref="StartCoroutine(IEnumerator, Coroutine?)"/>: made at load, so the
    /// routine's first start in play allocates nothing either.</summary>
    protected Coroutine IdleRoutine() => new(this, null) { IsFinished = true };

    /// <summary>Starts the routine returned by this component's own parameterless operation of that name.</summary>
    public Coroutine? StartCoroutine(string methodName) => World.Routines.StartByName(this, methodName);

    public void StopCoroutine(Coroutine routine) => World.Routines.Stop(routine);
    public void StopCoroutine(string methodName) => World.Routines.StopByName(this, methodName);
    public void StopAllCoroutines() => World.Routines.StopAll(this);
}
