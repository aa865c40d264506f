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

    /// <summary>Starts the engine on the simulated clock with an empty first scene, which starts the service framework.</summary>
    public static bool BootServices()
    {
        var baseFolder = AppContext.BaseDirectory;
        var content = Path.Combine(baseFolder, "content");
        using var engine = new Engine(new SimulatedClock());
        Resources.AddRoot(content);
        var persistent = Path.Combine(baseFolder, "save");
        ServicesStartup.Attach(engine, new ApplicationPaths(content, persistent, Path.GetTempPath(), content), batchMode: true);
        engine.Scenes.Register(0, "Boot", _ => { });
        engine.Scenes.LoadNow(0);
        engine.Step();
        return Core.IsInitialized;
    }
}
