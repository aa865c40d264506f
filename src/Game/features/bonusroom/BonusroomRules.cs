using Brannoc;

/// <summary>The bonus room's small rules: which waiting item comes back, the exchange's pace and pay, the bar's seconds.</summary>
public static class BonusroomRules
{
    /// <summary>
    /// Index of the waiting item that comes back for a roll in [0, 1): uniform over all but the last entry (the last
    /// one only once the list has shrunk to it).
    /// </summary>
    public static int RegenerationIndex(int waiting, float roll)
    {
        var choices = Math.Max(1, waiting - 1);
        return Math.Min((int)(roll * choices), choices - 1);
    }

    /// <summary>Seconds between two exchanges, so that <paramref name="items"/> leave in about <paramref name="exchangeTime"/>.</summary>
    public static float ExchangeCooldown(float exchangeTime, int items) => exchangeTime / items;

    /// <summary>Money for one exchanged item: its deposit and collect rewards.</summary>
    public static int ExchangeReward(ScriptableItem? record) =>
        record is null ? 0 : CounterMath.Add(record.DepositReward, record.CollectReward);

    /// <summary>Whole seconds shown for <paramref name="seconds"/> left: rounded, halves to even, never below 0.</summary>
    public static int WholeSeconds(float seconds) => Math.Max(0, (int)Math.Round(seconds, MidpointRounding.ToEven));
}
