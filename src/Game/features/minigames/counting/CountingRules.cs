using Kestle;

/// <summary>Where a held banknote stack was let go: over the counting machine, over the shredder, or elsewhere.</summary>
public enum CountingTarget
{
    Elsewhere,
    Counter,
    Shredder,
}

/// <summary>What becomes of a held stack let go.</summary>
public enum CountingDrop
{
    /// <summary>Nothing: the stack keeps on its way into a machine.</summary>
    None,

    /// <summary>A real stack goes into the counting machine.</summary>
    Count,

    /// <summary>A fake refused by the counting machine goes back to the pile with the error sound.</summary>
    Refuse,

    /// <summary>Any stack goes into the shredder.</summary>
    Shred,

    /// <summary>Let go outside both machines: back to the pile.</summary>
    Return,
}

/// <summary>The counting minigame's rules: how a pile is drawn, and what a release over each place does.</summary>
public static class CountingRules
{
    /// <summary>The pile's size: <paramref name="minAmount"/> to <paramref name="maxAmount"/> - 1.</summary>
    public static int DrawCount(int minAmount, int maxAmount) => GameRandom.Range(minAmount, maxAmount);

    /// <summary>A stack's value: any entry of the table but the last, which is never drawn (a table of one gives that one); 0 for an empty table.</summary>
    public static int DrawValue(IReadOnlyList<int> valuesTable) =>
        valuesTable.Count == 0 ? 0 : valuesTable[GameRandom.Range(0, valuesTable.Count - 1)];

    /// <summary>A stack is fake when <paramref name="fakeChance"/> is greater than a number drawn from 0 to 1.</summary>
    public static bool DrawFake(float fakeChance) => fakeChance > GameRandom.Value;

    /// <summary>
    /// A release over <paramref name="target"/>: a real stack over the counter is counted, a fake refused; anything
    /// over the shredder is shredded; elsewhere it goes back. While a stack is on its way into a machine
    /// (<paramref name="isProcessing"/>) a refusal or a return changes nothing.
    /// </summary>
    public static CountingDrop Judge(CountingTarget target, bool isFake, bool isProcessing) => target switch
    {
        CountingTarget.Counter when !isFake => CountingDrop.Count,
        CountingTarget.Shredder => CountingDrop.Shred,
        _ when isProcessing => CountingDrop.None,
        CountingTarget.Counter => CountingDrop.Refuse,
        _ => CountingDrop.Return,
    };
}
