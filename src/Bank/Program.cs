using Brannoc;
using Kestle;
using Tavrin;

namespace Bank;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "simulate")
            return Simulation.SimulateCommand.Execute(args[1..], Console.Out, Console.Error);
        return Run();
    }

    /// <summary>The run mode: starts the game on the simulated clock and plays its first second.</summary>
    public static int Run()
    {
        using var session = GameSession.Start(new SimulatedClock(), SaveFolder);
        session.Engine.StepSeconds(1);
        var started = Core.IsInitialized && Bootstrap.GetCurrentGamestate() == EGamestate.Gameplay;
        Console.WriteLine(started
            ? $"Bank: services started and the game runs in {Bootstrap.GetCurrentGamestate()}; browser play is not built yet."
            : "Bank: the game failed to start.");
        return started ? 0 : 1;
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
