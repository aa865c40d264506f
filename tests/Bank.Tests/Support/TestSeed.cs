using Kestle;

namespace Bank.Tests.Support;

/// <summary>
/// The game's random seed for tests of the loaded scene: 1, or the BANK_TEST_SEED environment variable, so that a
/// run draws the same clients and items whatever ran before it in the process, and a sweep can try others.
/// </summary>
public static class TestSeed
{
    public static int Value => int.TryParse(Environment.GetEnvironmentVariable("BANK_TEST_SEED"), out var seed) ? seed : 1;

    /// <summary>Seeds the game's random and the bot's dice with <see cref="Value"/>; call before the session starts.</summary>
    public static void Apply()
    {
        GameRandom.InitState(Value);
        Bank.Simulation.BotDice.Reset(Value);
    }
}
