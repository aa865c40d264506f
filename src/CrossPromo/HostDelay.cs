using Tavrin.Threading;

namespace Tavrin.CrossPromo;

/// <summary>Waits on the host's real-time clock (the engine's), so a simulated clock steps them.</summary>
internal static class HostDelay
{
    /// <summary>
    /// Completes on the main thread once <paramref name="delay"/> of real time has passed (the wait is armed there,
    /// so any thread may ask); without a running host, on the system clock.
    /// </summary>
    public static Task Wait(TimeSpan delay)
    {
        if (Core.GetService<IHostService>() is not { IsInitialized: true } host)
            return Task.Delay(delay);
        var done = new TaskCompletionSource();
        ThreadUtility.ExecuteOnMainThread(() => host.InvokeAfterRealtime(() => done.TrySetResult(), (float)delay.TotalSeconds));
        return done.Task;
    }
}
