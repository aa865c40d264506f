using Device;
using Device.Threading;
using Kestle;

namespace Bank;

/// <summary>
/// The simulated phone of a run. On the simulated clock the phone's clock moves with the engine's frames and each
/// frame ends once the plugins have caught up, so headless runs answer in simulated time and the same way every
/// time; on the real clock the phone keeps the system clock.
/// </summary>
public static class SessionPhone
{
    /// <summary>
    /// How long a frame may wait for the plugins to catch up before the run fails as hung. A plugin's work takes
    /// microseconds; the limit only has to outlast a busy machine's slow thread scheduling.
    /// </summary>
    public static readonly TimeSpan PluginCatchUpLimit = TimeSpan.FromSeconds(60);

    /// <param name="seed">Seeds the phone's ids and the ad network's fill (headless runs pass theirs, so they repeat); null picks one.</param>
    public static Phone Create(Engine engine, int? seed = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.Clock is not SimulatedClock clock)
            return new Phone(new PhoneOptions { Seed = seed });
        var time = new ManualTimeProvider();
        var phone = new Phone(new PhoneOptions { Time = time, Seed = seed });
        engine.FrameEnded += () =>
        {
            time.Advance(TimeSpan.FromSeconds(clock.FrameDeltaSeconds));
            phone.WaitForPlugins(PluginCatchUpLimit);
        };
        return phone;
    }
}
