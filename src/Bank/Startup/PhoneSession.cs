using Device;
using Device.Threading;
using Kestle;

namespace Bank.Startup;

/// <summary>The running phone with what the program set up around it; dispose it when the engine stops.</summary>
public sealed class PhoneSession : IDisposable
{
    private readonly Engine engine;
    private readonly ManualTimeProvider? steppedTime;

    internal PhoneSession(Engine engine, Phone phone, ManualTimeProvider? steppedTime)
    {
        this.engine = engine;
        Phone = phone;
        this.steppedTime = steppedTime;
        if (steppedTime is not null)
            engine.FrameEnded += AdvancePhoneClock;
    }

    public Phone Phone { get; }

    public void Dispose()
    {
        if (steppedTime is not null)
            engine.FrameEnded -= AdvancePhoneClock;
        Phone.NativeMessages.Detach();
        Phone.Dispose();
    }

    // On the simulated clock the plugins' delays follow the engine's real time, frame by frame.
    private void AdvancePhoneClock() => steppedTime!.Advance(TimeSpan.FromSeconds(engine.Time.UnscaledDeltaTime));
}
