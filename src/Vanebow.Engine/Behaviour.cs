using System.Collections;
using Vanebow.Engine.Physics;

namespace Vanebow.Engine;

/// <summary>
/// A component with a lifecycle. The engine calls, in this order:
/// <list type="number">
/// <item>Awake — once, when the component is added to (or its object first becomes) active in the hierarchy.</item>
/// <item>OnEnable — after Awake, and whenever the component or its object is re-enabled.</item>
/// <item>Start — once, at the start of the first frame after the component was added, before its first Update.</item>
/// <item>Update, then LateUpdate — every frame while active and enabled.</item>
/// <item>OnDisable — when disabled, deactivated, or before destruction.</item>
/// <item>OnDestroy — once, at the end of the frame in which Destroy was called.</item>
/// </list>
/// Only types that override Update or LateUpdate are put on the per-frame lists.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool awoken;
    internal bool started;
    internal bool startQueued;
    /// <summary>True between OnEnable and OnDisable.</summary>
    internal bool enabledInWorld;
    internal bool destroyCalled;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            World.BehaviourEnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => _enabled && IsAlive && gameObject.activeInHierarchy;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnCollisionEnter(Collision collision) { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationQuit() { }

    // The engine calls the lifecycle through these, so subclasses in any assembly override plain protected methods.
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void CallCollisionEnter(Collision c) => OnCollisionEnter(c);
    internal void CallApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void CallApplicationQuit() => OnApplicationQuit();

    // ---- timed routines ---------------------------------------------------------------------------

    /// <summary>Starts a routine; it runs at once up to its first yield, then resumes once per frame.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Coroutines.Start(this, routine);

    /// <summary>
    /// Starts a routine that nobody waits for or stops by handle (it still ends with its object). Its
    /// bookkeeping is reused once it ends, so frequent short routines (a pool's timed returns) allocate nothing.
    /// </summary>
    public void StartRoutine(IEnumerator routine) => Coroutines.Start(this, routine, pooled: true);

    /// <summary>Makes the bookkeeping of this many <see cref="StartRoutine"/> routines ahead of need.</summary>
    public static void ReserveRoutineSlots(int count) => Coroutines.Reserve(count);

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null && ReferenceEquals(routine.Owner, this)) routine.Stop();
    }

    public void StopAllCoroutines() => Coroutines.StopAll(this);

    /// <summary>Calls action after delay seconds of scaled time (0 means the next Update pass).</summary>
    public void Invoke(Action action, float delay) => Invokes.Add(this, action, delay, -1f);

    public void InvokeRepeating(Action action, float delay, float rate) => Invokes.Add(this, action, delay, rate);

    public void CancelInvoke() => Invokes.Cancel(this, null);
    public void CancelInvoke(Action action) => Invokes.Cancel(this, action);
    public bool IsInvoking() => Invokes.IsInvoking(this, null);
    public bool IsInvoking(Action action) => Invokes.IsInvoking(this, action);

    protected override void OnCloned(Component source, CloneMap map)
    {
        awoken = false;
        started = false;
        startQueued = false;
        enabledInWorld = false;
        destroyCalled = false;
    }
}
