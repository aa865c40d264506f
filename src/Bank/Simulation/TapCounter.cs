namespace Bank.Simulation;

/// <summary>
/// Counts the bot's taps on buttons and those that missed: a tap at a point the button's rectangle shows uncovered
/// that the button did not catch, a fault a person would meet (its hit area off its middle, or an unseen graphic
/// over it).
/// </summary>
/// <remarks>Main thread only; <see cref="SimulateCommand"/> resets it at the start of each run.</remarks>
public static class TapCounter
{
    public static int Taps { get; private set; }

    public static int Missed { get; private set; }

    public static void Reset()
    {
        Taps = 0;
        Missed = 0;
    }

    internal static void Count(bool caught)
    {
        Taps++;
        if (!caught)
            Missed++;
    }
}
