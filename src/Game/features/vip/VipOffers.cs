using Brannoc;

/// <summary>The VIP's money offer.</summary>
public static class VipOffers
{
    /// <summary>The upgrade whose price floors the money offer while the player cannot pay it.</summary>
    public const string SecurityTitle = "Security";

    /// <summary>What one safe at <paramref name="level"/> adds: 300 a level less 100, never below 0.</summary>
    public static int PerSafe(int level) => Math.Max(0, CounterMath.Add(CounterMath.Multiply(300, level), -100));

    /// <summary>
    /// The sum over the safes, raised to the Security upgrade's price when the bank has one and the money does not
    /// cover it.
    /// </summary>
    public static int MoneyOffer(IEnumerable<StorageComponent> safes, IReadOnlyDictionary<string, UpgradeComponent> upgradables, Func<int, bool> canPay)
    {
        var total = 0;
        foreach (var safe in safes)
            total = CounterMath.Add(total, PerSafe(safe.GetLevel()));
        if (upgradables.TryGetValue(SecurityTitle, out var security) && security && !canPay(security.GetPrice()))
            total = Math.Max(total, security.GetPrice());
        return total;
    }
}
