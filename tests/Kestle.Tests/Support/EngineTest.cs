namespace Kestle.Tests.Support;

/// <summary>Base of tests that need a running engine: a fresh engine on a 60 Hz simulated clock, and a log capture.</summary>
public abstract class EngineTest : IDisposable
{
    protected EngineTest(double frameDelta = 1.0 / 60.0)
    {
        Clock = new SimulatedClock(frameDelta);
        Engine = new Engine(Clock);
        Log = Debug.Capture();
    }

    protected SimulatedClock Clock { get; }

    protected Engine Engine { get; }

    protected LogCapture Log { get; }

    public virtual void Dispose()
    {
        Log.Dispose();
        Engine.Dispose();
        GC.SuppressFinalize(this);
    }
}
