using Bank.Startup;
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
    /// Starts the engine on the simulated clock with the phone and an empty first scene, which starts the service
    /// framework; <paramref name="whileRunning"/> (tests) runs after the first frame, before everything stops.
    /// </summary>
    /// <param name="dataFolder">The folder kept across runs; default "save" beside the program.</param>
    public static bool BootServices(string? dataFolder = null, PhoneStartupOptions? phoneOptions = null, Action<Engine, PhoneSession>? whileRunning = null)
    {
        var baseFolder = AppContext.BaseDirectory;
        var content = Path.Combine(baseFolder, "content");
        using var engine = new Engine(new SimulatedClock());
        Resources.AddRoot(content);
        var persistent = dataFolder ?? Path.Combine(baseFolder, "save");
        using var phone = PhoneStartup.Start(engine, content, persistent, phoneOptions);
        ServicesStartup.Attach(engine, new ApplicationPaths(content, persistent, Path.GetTempPath(), content), batchMode: true);
        engine.Scenes.Register(0, "Boot", _ => { });
        engine.Scenes.LoadNow(0);
        engine.Step();
        whileRunning?.Invoke(engine, phone);
        return Core.IsInitialized;
    }
}
