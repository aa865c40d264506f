using Kestle;
using Tavrin.Threading;

namespace Tavrin;

/// <summary>
/// The host service's component: it raises the engine's callbacks as events and drains the main-thread queue
/// of <see cref="ThreadUtility"/> every frame, after <see cref="FrameUpdateEvent"/>.
/// </summary>
public sealed class HostBehaviour : Behaviour
{
    public event Action? FrameUpdateEvent;
    public event Action? LateFrameUpdateEvent;
    public event Action<bool>? ApplicationPauseEvent;
    public event Action<bool>? ApplicationFocusEvent;
    public event Action? ApplicationQuitEvent;
    public event Action? DisableEvent;

    protected override void Update()
    {
        FrameUpdateEvent?.Invoke();
        ThreadUtility.InvokeAwaitingCallbacks();
    }

    protected override void LateUpdate() => LateFrameUpdateEvent?.Invoke();

    protected override void OnApplicationPause(bool paused) => ApplicationPauseEvent?.Invoke(paused);

    protected override void OnApplicationFocus(bool focused) => ApplicationFocusEvent?.Invoke(focused);

    protected override void OnApplicationQuit() => ApplicationQuitEvent?.Invoke();

    protected override void OnDisable() => DisableEvent?.Invoke();
}
