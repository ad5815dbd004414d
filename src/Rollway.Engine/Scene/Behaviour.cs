using System.Collections;
using Rollway.Engine.Physics;

namespace Rollway.Engine;

/// <summary>
/// A component with an enabled flag and the engine's hooks. The lifecycle, in the order the engine calls it:
/// <list type="number">
/// <item><see cref="Awake"/> once, the first time the object is active in the hierarchy (at once for an active object).</item>
/// <item><see cref="OnEnable"/> each time the behaviour becomes enabled on an active object (right after Awake the first time).</item>
/// <item><see cref="Start"/> once, before the first physics step or frame update that follows its first enable.</item>
/// <item>Each frame: <see cref="FixedUpdate"/> per physics step (then the physics step and the trigger and collision
/// callbacks), <see cref="Update"/>, routines, <see cref="LateUpdate"/>; only while enabled and active, and only after Start.</item>
/// <item><see cref="OnDisable"/> when disabled, deactivated or destroyed; deactivating the object also stops its routines
/// (disabling the behaviour alone does not).</item>
/// <item><see cref="OnDestroy"/> once, when the object or the behaviour is destroyed (only if it was awoken).</item>
/// </list>
/// A subclass only pays for the per-frame hooks it overrides: the engine looks at the overrides once per type.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabledFlag = true;

    // Engine-owned lifecycle state.
    internal bool awoken;
    internal bool started;
    internal bool startQueued;
    internal bool enableCalled;
    internal int fixedSlot = -1;
    internal int updateSlot = -1;
    internal int lateSlot = -1;
    internal long enableSequence;
    internal List<Routine>? routines;
    private HookMask hooks;
    private bool hooksKnown;

    /// <summary>Bumped whenever this behaviour's routines are stopped, which also drops its pending delayed calls.</summary>
    internal int routineEpoch;

    /// <summary>Whether the behaviour gets its per-frame hooks. Toggling it calls OnEnable or OnDisable.</summary>
    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value)
            {
                return;
            }

            enabledFlag = value;
            if (owner is not null && !IsDestroyed)
            {
                Engine.World.OnBehaviourEnabledChanged(this);
            }
        }
    }

    internal void SetEnabledRaw(bool value) => enabledFlag = value;

    /// <summary>The hooks this behaviour's type overrides, looked up once per instance.</summary>
    internal HookMask Hooks
    {
        get
        {
            if (!hooksKnown)
            {
                hooks = BehaviourHooks.For(GetType()).Mask;
                hooksKnown = true;
            }

            return hooks;
        }
    }

    /// <summary>Enabled, on an object that is active in the hierarchy, and not destroyed.</summary>
    public bool isActiveAndEnabled => enabledFlag && owner is not null && owner.activeInHierarchy && !IsDestroyed;

    /// <summary>The engine's clock: game time, frame time, time scale, physics step.</summary>
    public GameTime Time => Engine.Time;

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected virtual void OnTriggerEnter(Collider other)
    {
    }

    protected virtual void OnTriggerStay(Collider other)
    {
    }

    protected virtual void OnTriggerExit(Collider other)
    {
    }

    protected virtual void OnCollisionEnter(Collision collision)
    {
    }

    protected virtual void OnCollisionStay(Collision collision)
    {
    }

    protected virtual void OnCollisionExit(Collision collision)
    {
    }

    /// <summary>The application lost (true) or regained (false) the foreground: minimised, or focus lost on desktop.</summary>
    protected virtual void OnApplicationPause(bool paused)
    {
    }

    protected virtual void OnApplicationFocus(bool focused)
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }

    // The engine's entry points into the hooks, which stay protected so game code overrides but never calls them.
    internal void RunAwake() => Awake();
    internal void RunOnEnable() => OnEnable();
    internal void RunStart() => Start();
    internal void RunFixedUpdate() => FixedUpdate();
    internal void RunUpdate() => Update();
    internal void RunLateUpdate() => LateUpdate();
    internal void RunOnDisable() => OnDisable();
    internal void RunOnDestroy() => OnDestroy();
    internal void RunOnTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void RunOnTriggerStay(Collider other) => OnTriggerStay(other);
    internal void RunOnTriggerExit(Collider other) => OnTriggerExit(other);
    internal void RunOnCollisionEnter(Collision collision) => OnCollisionEnter(collision);
    internal void RunOnCollisionStay(Collision collision) => OnCollisionStay(collision);
    internal void RunOnCollisionExit(Collision collision) => OnCollisionExit(collision);
    internal void RunOnApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void RunOnApplicationFocus(bool focused) => OnApplicationFocus(focused);
    internal void RunOnApplicationQuit() => OnApplicationQuit();

    /// <summary>
    /// Starts a routine: it runs at once up to its first yield, then resumes as its waits allow. It belongs to this
    /// behaviour and stops when the object is deactivated or destroyed. On an inactive object nothing runs.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => Engine.Routines.Start(this, routine);

    /// <summary>
    /// Calls <paramref name="call"/> with <paramref name="arg"/> after <paramref name="seconds"/> of game time (0
    /// still waits for the next frame), like a routine that waits once, but without allocating: for reactions that
    /// happen often. It belongs to this behaviour as a routine does and is dropped when the object is deactivated or
    /// destroyed first.
    /// </summary>
    public void Delay(float seconds, Action<object> call, object arg) => Engine.Routines.Delay(this, seconds, call, arg);

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && ReferenceEquals(routine.Owner, this))
        {
            routine.Stop();
        }
    }

    public void StopAllRoutines()
    {
        routineEpoch++;
        if (routines == null)
        {
            return;
        }

        // Stopping removes from the list, so walk it from the end.
        for (int i = routines.Count - 1; i >= 0; i--)
        {
            if (i < routines.Count)
            {
                routines[i].Stop();
            }
        }
    }
}
