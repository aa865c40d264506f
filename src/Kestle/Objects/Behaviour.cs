using System.Collections;

namespace Kestle;

/// <summary>
/// A component with a life cycle: the base of every scripted component.
/// </summary>
/// <remarks>
/// Order, all on the main thread: <see cref="Awake"/> once, when the object is first active in the hierarchy (for a
/// load, after every object of the load exists); <see cref="OnEnable"/> each time it becomes active and enabled;
/// <see cref="Start"/> once, before its first <see cref="FixedUpdate"/> or <see cref="Update"/>;
/// then every fixed step <see cref="FixedUpdate"/>, every frame <see cref="Update"/> and <see cref="LateUpdate"/>;
/// <see cref="OnDisable"/> when disabled or deactivated; <see cref="OnDestroy"/> when destroyed, if it woke.
/// Only the per-frame methods a class overrides are called. An exception in a callback is logged and the frame
/// goes on.
/// </remarks>
public abstract partial class Behaviour : Component
{
    private bool enabled = true;

    protected Behaviour() => IsBehaviour = true;

    /// <summary>Whether the behaviour runs; turning it off calls <see cref="OnDisable"/> but leaves its routines running.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value || IsDestroyed)
                return;
            enabled = value;
            if (!IsAwake || !GameObject.ActiveInHierarchy || GameObject.Batch != null)
                return;
            if (value)
                EnterLive();
            else
                LeaveLive();
        }
    }

    /// <summary>True when enabled on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => IsLive;

    internal bool IsAwake { get; private set; }
    internal bool IsStarted { get; set; }
    internal bool IsLive { get; private set; }
    internal bool IsStartPending { get; set; }
    internal BehaviourTypeInfo TypeInfo { get; private set; } = null!;
    internal long Sequence { get; private set; }

    /// <summary>Slots in the engine's phase lists (fixed, update, late), or -1.</summary>
    internal readonly int[] PhaseSlots = [-1, -1, -1];

    /// <summary>True while <see cref="Update"/> is skipped (<see cref="SleepUpdate"/>); the behaviour keeps its place in the update order.</summary>
    internal bool IsUpdateAsleep { get; private set; }

    /// <summary>Bumped whenever the object is deactivated or all routines are stopped; routines of an older epoch end.</summary>
    internal int RoutineEpoch { get; private set; }

    private Engine Engine => GameObject.Engine;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationQuit() { }

    /// <summary>
    /// Starts a routine: runs it at once up to its first yield, then resumes it as its yields say
    /// (<c>null</c>: next frame; <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>,
    /// <see cref="WaitUntil"/>, <see cref="WaitWhile"/>, <see cref="WaitForEndOfFrame"/>,
    /// <see cref="WaitForFixedUpdate"/>, a nested <see cref="IEnumerator"/> or another <see cref="Routine"/>).
    /// It ends when its object is deactivated or destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (IsDestroyed || !GameObject.ActiveInHierarchy)
            throw new InvalidOperationException($"Cannot start a routine on '{Name}': its object is inactive or destroyed.");
        return Engine.Routines.Start(this, routine);
    }

    /// <summary>Stops one routine of this behaviour; a finished or foreign routine is ignored.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine != null && ReferenceEquals(routine.Owner, this))
            routine.Stop();
    }

    /// <summary>Stops the routines of this behaviour started with <paramref name="routine"/>; an unknown or finished one is ignored.</summary>
    public void StopRoutine(IEnumerator? routine)
    {
        if (routine != null && !IsDestroyed)
            Engine.Routines.Stop(this, routine);
    }

    public void StopAllRoutines() => RoutineEpoch++;

    /// <summary>
    /// Skips this behaviour's <see cref="Update"/> until <see cref="WakeUpdate"/>: for one whose update has nothing
    /// to do until something hands it work. It keeps its place, so once woken it updates where it did before, in the
    /// same frame if its turn has not come yet.
    /// </summary>
    protected void SleepUpdate() => IsUpdateAsleep = true;

    /// <summary>Lets <see cref="Update"/> run again from its next turn.</summary>
    protected void WakeUpdate() => IsUpdateAsleep = false;

    internal void OnAttached()
    {
        TypeInfo = BehaviourTypeInfo.Of(GetType());
        Sequence = GameObject.Engine.NextSequence();
    }

    /// <summary>The object became active in the hierarchy (or this behaviour was added to an active object).</summary>
    internal void OnHierarchyActivated()
    {
        if (IsDestroyed)
            return;
        if (!IsAwake)
        {
            IsAwake = true;
            RunCallback(BehaviourCallback.Awake);
            if (IsDestroyed || !GameObject.ActiveInHierarchy)
                return;
        }
        if (enabled && !IsLive)
            EnterLive();
    }

    internal void OnHierarchyDeactivated()
    {
        RoutineEpoch++;
        if (IsLive)
            LeaveLive();
    }

    internal override void TearDown()
    {
        // A callback below may destroy the object again (at once): the callbacks still run once.
        if (IsDestroyed || IsTearingDown)
            return;
        IsTearingDown = true;
        RoutineEpoch++;
        if (IsLive)
            LeaveLive();
        if (IsAwake)
            RunCallback(BehaviourCallback.OnDestroy);
        EndListening(ref listeningWhileEnabled);
        EndListening(ref listeningUntilDestroyed);
        base.TearDown();
    }

    internal void RunCallback(BehaviourCallback callback, bool flag = false)
    {
        try
        {
            switch (callback)
            {
                case BehaviourCallback.Awake: Awake(); break;
                case BehaviourCallback.OnEnable: OnEnable(); break;
                case BehaviourCallback.Start: Start(); break;
                case BehaviourCallback.FixedUpdate: FixedUpdate(); break;
                case BehaviourCallback.Update: Update(); break;
                case BehaviourCallback.LateUpdate: LateUpdate(); break;
                case BehaviourCallback.OnDisable: OnDisable(); break;
                case BehaviourCallback.OnDestroy: OnDestroy(); break;
                case BehaviourCallback.Pause: OnApplicationPause(flag); break;
                case BehaviourCallback.Focus: OnApplicationFocus(flag); break;
                case BehaviourCallback.Quit: OnApplicationQuit(); break;
            }
        }
        catch (Exception e)
        {
            Debug.LogException(e, this);
        }
    }

    private void EnterLive()
    {
        IsLive = true;
        RunCallback(BehaviourCallback.OnEnable);
        if (IsLive)
            Engine.Behaviours.OnLive(this);
    }

    private void LeaveLive()
    {
        IsLive = false;
        Engine.Behaviours.OnNotLive(this);
        RunCallback(BehaviourCallback.OnDisable);
        EndListening(ref listeningWhileEnabled);
    }
}
