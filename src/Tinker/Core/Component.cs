/*
 * Tracks a behaviour's life on its scene object and turns changes of state into hook calls made
 * through Runtime. Bind ties it to an owner, Activate runs the create hook once and then the
 * enable hook, and the start hook is queued for Runtime to run later. The flags here are shared
 * with Runtime, which reads them before each start or step call. The component also lists its own
 * routines, so that they can be stopped together when it is deactivated or destroyed.
 */
using System.Collections;

namespace Tinker;

/// <summary>
/// Behaviour attached to a scene object. Every hook is empty by default; the frame loop isolates each call.
/// </summary>
public abstract class Component
{
    SceneObject? owner;
    bool enabled = true;
    internal bool Created;
    internal bool Started;
    internal bool StartQueued;
    /// <summary>
    /// The effective state, as opposed to the requested one in enabled. It is true from just before
    /// the enable hook until just before the disable hook.
    /// </summary>
    internal bool IsEnabledNow;
    internal long CreationIndex;
    internal int Order;
    internal Runtime.HookSet Hooks;
    List<Routine>? routines;

    public SceneObject Owner => owner ?? throw new InvalidOperationException("The component is not attached.");
    public Transform Transform => Owner.Transform;
    public string Name => Owner.Name;
    public bool IsDestroyed { get; private set; }
    internal bool DestroyQueued { get; set; }

    public bool Enabled
    {
        get => enabled;
        set
        {
            // On an inactive object the new value is only stored; Activate reads it when the
            // object becomes active. Disabling here does not stop routines, which Deactivate does.
            if (enabled == value || IsDestroyed) return;
            enabled = value;
            if (owner == null || !owner.ActiveInHierarchy) return;
            if (value) Activate();
            else DisableNow();
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => IsEnabledNow;

    // ---- hooks ----
    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    protected internal virtual void OnFocusChanged(bool focused) { }
    protected internal virtual void OnPauseChanged(bool paused) { }
    protected internal virtual void OnQuit() { }
    protected internal virtual void OnDestroy() { }

    // ---- convenience lookups on the owner ----
    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Owner.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => Owner.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Owner.GetComponentInParent<T>();

    // ---- routines ----

    /// <summary>Starts a routine; its first step runs before this returns.</summary>
    public Routine StartRoutine(IEnumerator body)
    {
        if (IsDestroyed || owner == null || !owner.ActiveInHierarchy)
        {
            Log.Warning($"Routine not started: {GetType().Name} on {owner?.Name ?? "nothing"} is not active.");
            return Routine.Finished;
        }
        var routine = new Routine(this, body);
        (routines ??= new List<Routine>()).Add(routine);
        // The routine must already be in the list, because its first step can finish it, and
        // finishing removes it through ForgetRoutine.
        Routines.Start(routine);
        return routine;
    }

    public void StopRoutine(Routine? routine)
    {
        // Routine.Finished has no owner, so passing it here does nothing.
        if (routine == null || routine.Owner != this) return;
        routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (routines == null) return;
        // Stop calls back into ForgetRoutine, which removes the entry from this list, so the walk
        // goes backwards to keep the remaining indices valid.
        for (int i = routines.Count - 1; i >= 0; i--) routines[i].Stop();
        routines.Clear();
    }

    internal void ForgetRoutine(Routine routine) => routines?.Remove(routine);

    // ---- lifecycle driven by the object ----

    internal void Bind(SceneObject o)
    {
        owner = o;
        Hooks = Runtime.HooksOf(GetType());
        Order = Runtime.OrderOf(GetType());
    }

    /// <summary>The object became active in the hierarchy, or this component became enabled.</summary>
    internal void Activate()
    {
        if (IsDestroyed) return;
        if (!Created)
        {
            // Set before the call, so that a nested activation from the hook cannot run it twice.
            // A component that is not enabled still gets its create hook here.
            Created = true;
            Runtime.Call(this, Runtime.Hook.Create);
            // The create hook may have destroyed this component or deactivated its object, so both
            // are checked again.
            if (IsDestroyed || owner == null || !owner.ActiveInHierarchy) return;
        }
        if (!enabled || IsEnabledNow) return;
        IsEnabledNow = true;
        Runtime.Call(this, Runtime.Hook.Enable);
        // The enable hook may have disabled the component, hence the last test. Started and
        // StartQueued keep later enables from queuing a second start.
        if (!Started && !StartQueued && IsEnabledNow) Runtime.QueueStart(this);
    }

    /// <summary>The object left the active hierarchy: disable and stop routines.</summary>
    internal void Deactivate()
    {
        StopAllRoutines();
        DisableNow();
    }

    void DisableNow()
    {
        if (!IsEnabledNow) return;
        // Cleared before the hook, so a nested disable returns at the check above.
        IsEnabledNow = false;
        Runtime.Call(this, Runtime.Hook.Disable);
    }

    internal void DestroyImmediate()
    {
        if (IsDestroyed) return;
        StopAllRoutines();
        DisableNow();
        if (Created) Runtime.Call(this, Runtime.Hook.Destroy);
        // Set after the disable and destroy hooks, which therefore still see a live component, and
        // before Unregister, whose later purge finds entries by this flag.
        IsDestroyed = true;
        owner?.RemoveComponent(this);
        Runtime.Unregister(this);
    }

    public override string ToString() => $"{owner?.Name ?? "?"} ({GetType().Name})";
}
