using Kestle;
using Tavrin;
using Tavrin.Initialization;
using Tavrin.Threading;

namespace CrossPromo.Tests.Support;

/// <summary>
/// A <see cref="CrossPromoTest"/> with an engine on a simulated clock, its scene loaded and its context current, for
/// tests of waits that run on the host's real-time clock.
/// </summary>
public abstract class EngineClockTest : CrossPromoTest
{
    protected EngineClockTest()
    {
        Engine = new Engine(Clock);
        ThreadUtility.SetMainThreadId();
        Engine.Scenes.Register(0, "Bank", _ => { });
        Engine.Scenes.LoadNow(0);
        SynchronizationContext.SetSynchronizationContext(Engine.Context);
    }

    protected SimulatedClock Clock { get; } = new(1.0 / 60.0);

    protected Engine Engine { get; }

    /// <summary>Starts the framework with only the host service, which runs on the engine, and the given further nodes.</summary>
    protected void StartHostService(params (string Key, string Json)[] nodes)
    {
        Configure([("servicesFacade", """{ "initializeCoreAutomatically": false, "servicesConfig": { "hostServiceType": "Tavrin.HostService" } }"""), .. nodes]);
        Core.Registry = new ServiceRegistry([typeof(IHostService), typeof(HostService)]);
        var started = false;
        Core.Initialize(result => started = result);
        Assert.True(started);
    }

    /// <summary>Steps frames until <paramref name="seconds"/> of engine time have passed.</summary>
    protected void StepFor(double seconds)
    {
        for (var start = Clock.Now; Clock.Now - start < seconds;)
            Engine.Step();
    }

    public override void Dispose()
    {
        if (Core.IsInitialized)
            Core.ShutDown(clearServiceInstances: true);
        DisposeAfterShutDown();
        Engine.Dispose();
        base.Dispose();
    }

    /// <summary>What the test disposes once the framework is shut down and before the engine goes.</summary>
    protected virtual void DisposeAfterShutDown()
    {
    }
}
