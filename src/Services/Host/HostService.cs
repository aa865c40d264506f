using System.Collections;
using Kestle;
using Tavrin.FilteredLogger;

namespace Tavrin;

/// <summary>
/// Owns the framework's persistent object with its <see cref="HostBehaviour"/>, relays its callbacks and runs
/// routines and timed callbacks on it. Handlers attached before the start are kept; events are raised only
/// while the object exists.
/// </summary>
[RequiredServices]
[InitializeAfterServices(typeof(ILoggerConfiguratorService))]
public sealed class HostService : CoreService, IHostService
{
    public const string HostObjectName = "[Core] Host";

    private readonly Dictionary<IEnumerator, Routine> callbackRoutinesMap = new();
    private readonly Dictionary<Action, Routine> invokeAfterCallbackMap = new();
    private HostBehaviour? behaviour;

    /// <summary>Runs the callbacks queued so far (the service is created on the main thread).</summary>
    public HostService() => Threading.ThreadUtility.InvokeAwaitingCallbacks();

    public event Action? FrameUpdate;
    public event Action? LateFrameUpdate;
    public event Action<bool>? ApplicationPause;
    public event Action<bool>? ApplicationFocus;
    public event Action? ApplicationQuit;
    public event Action? Disable;

    /// <summary>The host component, or null before the start and after the stop.</summary>
    public HostBehaviour? Behaviour => behaviour ? behaviour : null;

    protected override void Initialize()
    {
        var host = new GameObject(HostObjectName);
        EngineObject.DontDestroyOnLoad(host);
        behaviour = host.AddComponent<HostBehaviour>();
        behaviour.FrameUpdateEvent += OnFrameUpdate;
        behaviour.LateFrameUpdateEvent += OnLateFrameUpdate;
        behaviour.ApplicationPauseEvent += OnApplicationPause;
        behaviour.ApplicationFocusEvent += OnApplicationFocus;
        behaviour.ApplicationQuitEvent += OnApplicationQuit;
        behaviour.DisableEvent += OnDisable;
    }

    protected override void Deinitialize()
    {
        if (behaviour)
        {
            behaviour!.StopAllRoutines();
            callbackRoutinesMap.Clear();
            invokeAfterCallbackMap.Clear();
            EngineObject.Destroy(behaviour.GameObject);
        }
        behaviour = null;
    }

    public Routine? StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!behaviour)
            return null;
        try
        {
            return behaviour!.StartRoutine(routine);
        }
        catch (Exception failure) when (failure is NullReferenceException or InvalidOperationException)
        {
            return null;
        }
    }

    public Routine? StartRoutine(IEnumerator routine, Action<IEnumerator> completion)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!behaviour)
            return null;
        try
        {
            var wrapper = behaviour!.StartRoutine(RunThenComplete(routine, completion));
            if (!wrapper.IsRunning)
                return wrapper;
            callbackRoutinesMap[routine] = wrapper;
            return wrapper;
        }
        catch (Exception failure) when (failure is NullReferenceException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>Stops the routine, whether it was started with a completion (its wrapper stops too) or without one.</summary>
    public void StopRoutine(IEnumerator routine)
    {
        if (routine is null || !behaviour)
            return;
        if (callbackRoutinesMap.Remove(routine, out var wrapper))
            behaviour!.StopRoutine(wrapper);
        behaviour!.StopRoutine(routine);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && behaviour)
            behaviour!.StopRoutine(routine);
    }

    public void InvokeAfter(Action callback, float seconds) => StartWait(callback, seconds, realtime: false);

    public void InvokeAfterRealtime(Action callback, float seconds) => StartWait(callback, seconds, realtime: true);

    public void CancelInvokeAfter(Action callback)
    {
        if (callback is null || !invokeAfterCallbackMap.Remove(callback, out var routine))
            return;
        if (behaviour)
            behaviour!.StopRoutine(routine);
    }

    // A second wait for the same callback runs beside the first; the callback is remembered with the latest one,
    // which is the one CancelInvokeAfter stops.
    private void StartWait(Action callback, float seconds, bool realtime)
    {
        if (callback is null || !behaviour)
            return;
        var wait = new TimedWait();
        var routine = StartRoutine(Wait(callback, seconds, realtime, wait));
        if (routine is { IsRunning: true })
        {
            wait.Routine = routine;
            invokeAfterCallbackMap[callback] = routine;
        }
    }

    /// <summary>
    /// Adds frame time ÷ seconds to the progress each frame and calls back on the frame after it reaches 1. A delay
    /// at or below 0 calls back on the next frame, also while game time stands still.
    /// </summary>
    private IEnumerator Wait(Action callback, float seconds, bool realtime, TimedWait wait)
    {
        if (seconds > 0)
        {
            var progress = 0.0;
            while (true)
            {
                progress += (realtime ? Time.UnscaledDeltaTime : Time.DeltaTime) / (double)seconds;
                yield return null;
                if (progress >= 1)
                    break;
            }
        }
        else
        {
            yield return null;
        }
        if (invokeAfterCallbackMap.TryGetValue(callback, out var remembered) && ReferenceEquals(remembered, wait.Routine))
            invokeAfterCallbackMap.Remove(callback);
        Run(callback);
    }

    private sealed class TimedWait
    {
        public Routine? Routine;
    }

    private IEnumerator RunThenComplete(IEnumerator routine, Action<IEnumerator> completion)
    {
        yield return routine;
        callbackRoutinesMap.Remove(routine);
        completion?.Invoke(routine);
    }

    private static void Run(Action callback)
    {
        try
        {
            callback();
        }
        catch (Exception failure)
        {
            Log.ErrorFormat("A timed callback failed:\n{0}", failure);
        }
    }

    private void OnFrameUpdate() => FrameUpdate?.Invoke();

    private void OnLateFrameUpdate() => LateFrameUpdate?.Invoke();

    private void OnApplicationPause(bool paused) => ApplicationPause?.Invoke(paused);

    private void OnApplicationFocus(bool focused) => ApplicationFocus?.Invoke(focused);

    private void OnApplicationQuit() => ApplicationQuit?.Invoke();

    private void OnDisable() => Disable?.Invoke();
}
