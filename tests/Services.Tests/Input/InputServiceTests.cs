/*
 * Drives InputService directly, without a container start, to check that inputConfig decides
 * whether an event dispatcher object exists between start and stop.
 */
using Kestle;
using Services.Tests.Support;
using Tavrin;
using Tavrin.Input;

namespace Services.Tests.Input;

public sealed class InputServiceTests : EngineFrameworkTest
{
    [Theory]
    [InlineData("", true)]
    [InlineData(",\"inputConfig\":{\"createEventSystem\":false}", false)]
    public void TheServiceCreatesAPersistentEventDispatcherWhenAskedAndRemovesItAtStop(string config, bool created)
    {
        PackageConfig("{\"servicesFacade\":{\"initializeCoreAutomatically\":false}" + config + "}");
        // No Core start runs here, so the configuration is loaded by hand before the service reads
        // it.
        Core.CoreInitializer.LoadLocalConfiguration();
        var service = new InputService();

        ((ICoreService)service).Initialize();
        Engine.Step();

        Assert.Equal(created, GameObject.Find(InputService.EventSystemName) is { } found && found.GetComponent<EventSystem>() is not null);
        Assert.Equal(created, EventSystem.Current is not null);
        ((ICoreService)service).Deinitialize();
        // Lets the engine complete the removal before the lookup.
        Engine.Step();
        Assert.Null(GameObject.Find(InputService.EventSystemName));
    }
}
