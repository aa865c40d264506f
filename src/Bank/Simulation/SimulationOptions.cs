using System.Globalization;

namespace Bank.Simulation;

/// <summary>
/// The options of the <c>simulate</c> command: how many game minutes to play, the random seed, and whether to
/// trace the bot every game second.
/// </summary>
public sealed record SimulationOptions(double Minutes, int Seed, bool Trace = false)
{
    public const string Usage = "usage: simulate --minutes N --seed S [--trace]";

    /// <summary>Reads "--minutes N" (game minutes, above 0; default 10), "--seed S" (an integer; default 1) and "--trace".</summary>
    /// <exception cref="ArgumentException">An unknown option, a missing value or a value that does not parse.</exception>
    public static SimulationOptions Parse(IReadOnlyList<string> args)
    {
        var minutes = 10.0;
        var seed = 1;
        var trace = false;
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == "--trace")
            {
                trace = true;
                continue;
            }
            var value = i + 1 < args.Count ? args[i + 1] : throw new ArgumentException($"'{args[i]}' needs a value. {Usage}");
            switch (args[i])
            {
                case "--minutes":
                    if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out minutes) || !(minutes > 0))
                        throw new ArgumentException($"'{value}' is not a number of minutes above 0. {Usage}");
                    break;
                case "--seed":
                    if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out seed))
                        throw new ArgumentException($"'{value}' is not an integer seed. {Usage}");
                    break;
                default:
                    throw new ArgumentException($"Unknown option '{args[i]}'. {Usage}");
            }
            i++;
        }
        return new SimulationOptions(minutes, seed, trace);
    }
}
