using Bank.Web;
using Kestle;
using Tavrin;

namespace Bank;

public static class Program
{
    /// <summary>"simulate" runs headless; with no command (only options) the game is played in the browser, see <see cref="BrowserPlayOptions"/>.</summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "simulate")
            return Simulation.SimulateCommand.Execute(args[1..], Console.Out, Console.Error);
        if (args.Length == 0 || args[0].StartsWith("--", StringComparison.Ordinal))
            return BrowserPlay.Run(args);
        Console.Error.WriteLine($"Bank: unknown command '{args[0]}'");
        Console.Error.WriteLine(BrowserPlayOptions.Usage);
        return 2;
    }

    /// <summary>The preferences folder next to the program.</summary>
    public static string SaveFolder => Path.Combine(AppContext.BaseDirectory, "save");

    /// <summary>
    /// Starts a session on the simulated clock and runs frames until the service framework has finished starting
    /// (services that wait for a phone plugin take a few frames), at most a minute of simulated time.
    /// </summary>
    public static bool BootServices()
    {
        using var session = GameSession.Start(new SimulatedClock(), SaveFolder);
        session.Engine.Step();
        for (var frame = 0; Core.IsInitializing && frame < 60 * 60; frame++)
            session.Engine.Step();
        return Core.IsInitialized;
    }
}
