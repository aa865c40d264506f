/// <summary>The reward screen's money: a sum over the bank's safes by level, cut to a fifth after "no thanks".</summary>
public static class MinigameReward
{
    public const int BasePerStorage = 500;
    public const int PerLevelAboveTwo = 300;

    /// <summary>500 + 300 x max(0, level - 2).</summary>
    public static int ForLevel(int level) => BasePerStorage + PerLevelAboveTwo * Math.Max(0, level - 2);

    /// <summary>The sum over every live safe, saturating at the counter's maximum.</summary>
    public static int ForStorages(IEnumerable<StorageComponent> storages)
    {
        var sum = 0;
        foreach (var storage in storages)
            sum = CounterMath.Add(sum, ForLevel(storage.GetLevel()));
        return sum;
    }

    /// <summary>What is left after "no thanks": a fifth, rounded toward zero.</summary>
    public static int AfterNoThanks(int amount) => amount / 5;
}
