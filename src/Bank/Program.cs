using Device;
using Device.Threading;
using Kestle;
using Tavrin;
using Tavrin.Initialization;
using Tavrin.Utilities;

namespace Bank;

public static class Program
{
    public static int Main(string[] args)
    {
        var started = BootServices();
        Console.WriteLine(started ? "Bank: services started; the game is not playable yet." : "Bank: services failed to start.");
        return started ? 0 : 1;
    }

    /// <summary>
    /// Starts the engine on the simulated clock with an empty first scene, which starts the service framework over a
    /// simulated phone whose clock follows the engine's frames; runs frames until the start has ended.
    /// </summary>
    public static bool BootServices()
    {
        const int maxBootFrames = 60 * 60;
        var baseFolder = AppContext.BaseDirectory;
        var content = Path.Combine(baseFolder, "content");
        var phoneClock = new ManualTimeProvider();
        using var phone = new Phone(new PhoneOptions { Time = phoneClock });
        var clock = new SimulatedClock();
        using var engine = new Engine(clock);
        Resources.AddRoot(content);
        var persistent = Path.Combine(baseFolder, "save");
        StoreStartup.Configure(phone.Billing, Core.Registry, content, persistent);
        ServicesStartup.Attach(engine, new ApplicationPaths(content, persistent, Path.GetTempPath(), content), batchMode: true);
        engine.Scenes.Register(0, "Boot", _ => { });
        engine.Scenes.LoadNow(0);
        engine.Step();
        for (var frame = 0; Core.IsInitializing && frame < maxBootFrames; frame++)
        {
            phoneClock.Advance(TimeSpan.FromSeconds(clock.FrameDeltaSeconds));
            phone.WaitForPlugins();
            engine.Step();
        }
        return Core.IsInitialized;
    }
}
