using System.CommandLine;
using System.CommandLine.Help;
using Bank.Simulation;
using Bank.Startup;
using Bank.Web;
using Bank.Web.Server;
using Kestle;
using Tavrin;

namespace Bank;

public static class Program
{
    /// <summary>"simulate" runs headless; with no command (only options) the game is played in the browser, see <see cref="BrowserPlayOptions"/>.</summary>
    public static int Main(string[] args)
    {
        // Browser play's web server is built while the command line is read.
        if (!args.Contains("simulate"))
            PlayServer.Prepare();
        return Run(args, Console.Out, Console.Error);
    }

    /// <summary>Runs the command line: 2 for one that does not parse, with the problem and the usage on <paramref name="errors"/>.</summary>
    internal static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        var play = new BrowserPlayOptions.Definition();
        var simulate = new SimulationOptions.Definition();
        play.Command.Add(simulate.Command);
        play.Command.SetAction(result => BrowserPlay.Run(play.Read(result)));
        // The simulate command reads its own arguments, as its tests call it.
        simulate.Command.SetAction(_ =>
        {
            StartupWork.Begin(StartupWork.Simulate);
            return SimulateCommand.Execute([.. args.SkipWhile(static a => a != "simulate").Skip(1)], output, errors);
        });

        var parsed = play.Command.Parse(args);
        if (parsed.Errors.Count > 0 && parsed.Action is not HelpAction)
        {
            foreach (var error in parsed.Errors)
                errors.WriteLine($"Bank: {error.Message}");
            errors.WriteLine(parsed.CommandResult.Command == simulate.Command ? SimulationOptions.Usage : BrowserPlayOptions.Usage);
            return 2;
        }
        // Browser play stops on the terminate signal itself (the web host hears it); the parser must not take it.
        return parsed.Invoke(new InvocationConfiguration { Output = output, Error = errors, ProcessTerminationTimeout = null });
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
