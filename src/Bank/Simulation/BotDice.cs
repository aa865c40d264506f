namespace Bank.Simulation;

/// <summary>
/// The bot's own seeded dice, apart from the game's generator: the same seed plays the same bot, and a draw of the
/// bot's never moves the game's random sequence. <see cref="SimulateCommand"/> seeds it with the run's seed.
/// </summary>
/// <remarks>Main thread only; tests seed it with <see cref="Reset"/>.</remarks>
public static class BotDice
{
    private static Random random = new(1);

    public static void Reset(int seed) => random = new Random(seed);

    /// <summary>A number from 0 (included) to 1 (excluded).</summary>
    public static float Value() => random.NextSingle();

    /// <summary>True on one draw in <paramref name="n"/>.</summary>
    public static bool OneIn(int n) => random.Next(n) == 0;
}
