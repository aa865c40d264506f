/// <summary>The timed boosts.</summary>
public enum EBoostType
{
    /// <summary>
    /// Zero, so a field never assigned holds this instead of a boost.
    /// </summary>
    Null = 0,
    SuperSpeed = 1,
    SuperIncome = 2,
    PrintingPower = 3,
    SkipLoanTimers = 4,
    UnlimitedCapacity = 5,
}
