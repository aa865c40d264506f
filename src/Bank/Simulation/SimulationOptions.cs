using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Bank.Simulation;

/// <summary>
/// The options of the <c>simulate</c> command: how many game minutes to play, the random seed, whether to trace
/// the bot every game second, and the soak: invariants checked every game second over <see cref="Seeds"/> seeds
/// from <see cref="Seed"/> on.
/// </summary>
public sealed record SimulationOptions(double Minutes, int Seed, bool Trace = false, bool Soak = false, int Seeds = 1, int FramesPerSecond = SimulationOptions.DefaultFramesPerSecond)
{
    public const string Usage = "usage: simulate --minutes N --seed S [--trace] [--soak [--seeds N]] [--frames-per-second F]";

    /// <summary>Frames per game second unless <c>--frames-per-second</c> says otherwise: the rate a phone draws at.</summary>
    public const int DefaultFramesPerSecond = 60;

    /// <summary>
    /// The slowest rate allowed: at 20 frames a second the fastest walker covers less than a trigger's width in a
    /// frame, and the physics' fixed step (50 a second) still runs one or more steps each frame.
    /// </summary>
    public const int MinFramesPerSecond = 20;

    public const int MaxFramesPerSecond = 240;

    /// <summary>Reads "--minutes N" (game minutes, above 0; default 10), "--seed S" (an integer; default 1) and "--trace".</summary>
    /// <exception cref="ArgumentException">An unknown option, a missing value or a value that does not parse.</exception>
    public static SimulationOptions Parse(IReadOnlyList<string> args)
    {
        var definition = new Definition();
        var result = definition.Command.Parse(args);
        if (result.Errors.Count > 0)
            throw new ArgumentException($"{string.Join(" ", result.Errors.Select(static e => e.Message))} {Usage}");
        return definition.Read(result);
    }

    /// <summary>The <c>simulate</c> command line: its options, their help and their checks.</summary>
    internal sealed class Definition
    {
        public Option<double> Minutes { get; } = new("--minutes")
        {
            Description = "Game minutes to play, above 0",
            HelpName = "N",
            DefaultValueFactory = static _ => 10.0,
            CustomParser = static result => ParseMinutes(result),
        };

        public Option<int> Seed { get; } = new("--seed")
        {
            Description = "The random seed: the same seed plays the same game",
            HelpName = "S",
            DefaultValueFactory = static _ => 1,
            CustomParser = static result => ParseSeed(result),
        };

        public Option<bool> Trace { get; } = new("--trace")
        {
            Description = "A line a game second on what the bot does, and one for every purchase, stage and bank",
        };

        public Option<bool> Soak { get; } = new("--soak")
        {
            Description = "Checks the game's invariants every game second and stops at the first one broken, printing the seed, the minute and the last trace lines",
        };

        public Option<int> Seeds { get; } = new("--seeds")
        {
            Description = "With --soak: how many seeds to play, from --seed on (default 1)",
            HelpName = "N",
            DefaultValueFactory = static _ => 1,
            CustomParser = static result => ParseSeeds(result),
        };

        public Option<int> FramesPerSecond { get; } = new("--frames-per-second")
        {
            Description = "Frames per game second of the simulated clock, 20 to 240 (default 60); the physics keeps its own fixed step",
            HelpName = "F",
            DefaultValueFactory = static _ => DefaultFramesPerSecond,
            CustomParser = static result => ParseFramesPerSecond(result),
        };

        public Command Command { get; }

        public Definition()
        {
            Command = new Command("simulate",
                "Plays headless on the simulated clock, as fast as the machine allows, with a bot at the joystick, then prints a summary. " +
                "Shows its progress while its output is a terminal. Exits with 1 if an exception was logged.")
            {
                Minutes,
                Seed,
                Trace,
                Soak,
                Seeds,
                FramesPerSecond,
            };
        }

        public SimulationOptions Read(ParseResult result) =>
            new(result.GetValue(Minutes), result.GetValue(Seed), result.GetValue(Trace), result.GetValue(Soak), result.GetValue(Seeds), result.GetValue(FramesPerSecond));

        private static int ParseSeeds(ArgumentResult result)
        {
            var text = Single(result);
            if (text is null || !int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var seeds) || seeds < 1 || seeds > 10000)
            {
                result.AddError($"'{text}' is not a number of seeds of 1 to 10000.");
                return 1;
            }
            return seeds;
        }

        private static int ParseFramesPerSecond(ArgumentResult result)
        {
            var text = Single(result);
            if (text is null || !int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var rate) || rate < MinFramesPerSecond || rate > MaxFramesPerSecond)
            {
                result.AddError($"'{text}' is not a frame rate of {MinFramesPerSecond} to {MaxFramesPerSecond}.");
                return DefaultFramesPerSecond;
            }
            return rate;
        }

        private static double ParseMinutes(ArgumentResult result)
        {
            var text = Single(result);
            if (text is null || !double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var minutes) || !(minutes > 0) || double.IsInfinity(minutes))
            {
                result.AddError($"'{text}' is not a number of minutes above 0.");
                return 0;
            }
            return minutes;
        }

        private static int ParseSeed(ArgumentResult result)
        {
            var text = Single(result);
            if (text is null || !int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
            {
                result.AddError($"'{text}' is not an integer seed.");
                return 0;
            }
            return seed;
        }

        private static string? Single(ArgumentResult result) => result.Tokens.Count == 1 ? result.Tokens[0].Value : null;
    }
}
