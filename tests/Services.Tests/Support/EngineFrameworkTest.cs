using Kestle;
using Tavrin.Threading;

namespace Services.Tests.Support;

/// <summary>A framework test with a running engine on the simulated clock, 60 frames a second.</summary>
public abstract class EngineFrameworkTest : FrameworkTest
{
    protected EngineFrameworkTest()
    {
        Clock = new SimulatedClock(1.0 / 60.0);
        Engine = new Engine(Clock);
        ThreadUtility.SetMainThreadId();
    }

    protected SimulatedClock Clock { get; }

    protected Engine Engine { get; }

    public override void Dispose()
    {
        Engine.Dispose();
        base.Dispose();
    }
}
