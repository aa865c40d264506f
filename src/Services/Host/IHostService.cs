using System.Collections;
using Kestle;

namespace Tavrin;

/// <summary>
/// The framework's persistent scene object: relays of the engine's per-frame, late-frame, pause, focus, quit and
/// disable callbacks, timed callbacks and routines for code that is not a scene object. Main thread only.
/// </summary>
[ServiceTypeKey("servicesFacade/servicesConfig/hostServiceType", "Tavrin.HostService")]
[ServiceInitializationConfiguration(true)]
public interface IHostService : ICoreService
{
    event Action? FrameUpdate;
    event Action? LateFrameUpdate;
    event Action<bool>? ApplicationPause;
    event Action<bool>? ApplicationFocus;
    event Action? ApplicationQuit;
    event Action? Disable;

    /// <summary>Calls <paramref name="callback"/> once <paramref name="seconds"/> of real time have passed (at or below 0: next frame).</summary>
    void InvokeAfterRealtime(Action callback, float seconds);

    /// <summary>Calls <paramref name="callback"/> once <paramref name="seconds"/> of game time have passed; game time stops at time scale 0.</summary>
    void InvokeAfter(Action callback, float seconds);

    /// <summary>Cancels a pending <see cref="InvokeAfter"/> or <see cref="InvokeAfterRealtime"/>; the callback is not called.</summary>
    void CancelInvokeAfter(Action callback);

    /// <summary>Starts a routine on the host object; null while the object does not exist.</summary>
    Routine? StartRoutine(IEnumerator routine);

    /// <summary>Starts a routine and calls <paramref name="completion"/> with it once it has run to its end.</summary>
    Routine? StartRoutine(IEnumerator routine, Action<IEnumerator> completion);

    /// <summary>Stops a routine started with a completion; its completion is not called.</summary>
    void StopRoutine(IEnumerator routine);

    /// <summary>Stops a routine by the handle <see cref="StartRoutine(IEnumerator)"/> returned.</summary>
    void StopRoutine(Routine? routine);
}
