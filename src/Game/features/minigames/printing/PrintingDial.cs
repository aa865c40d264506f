using Kestle;

/// <summary>The printing machine's dial: plus and minus move the display within 0 to 100 towards a drawn goal.</summary>
public sealed class PrintingDial
{
    public const int Maximum = 100;

    public int CurrentAmount { get; private set; }

    public int RequiredAmount { get; private set; }

    /// <summary>The print button is lit exactly while the display shows the goal.</summary>
    public bool IsLit => CurrentAmount == RequiredAmount;

    /// <summary>A new play: the display at 0 and a goal from <paramref name="minAmount"/> to <paramref name="maxAmount"/> - 1.</summary>
    public void Reset(int minAmount, int maxAmount)
    {
        CurrentAmount = 0;
        RequiredAmount = GameRandom.Range(minAmount, maxAmount);
    }

    /// <summary>A positive delta adds up to 100; any negative delta takes one, down to 0.</summary>
    public void AddAmount(int delta) =>
        CurrentAmount = delta > 0 ? Math.Min(Maximum, CurrentAmount + delta) : Math.Max(0, CurrentAmount - 1);
}
