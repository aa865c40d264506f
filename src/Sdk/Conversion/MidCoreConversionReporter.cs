namespace Velmora.Ostrel;

/// <summary>The mid-core variant: its operations do nothing; it keeps product base prices for a value function over stored totals.</summary>
public sealed class MidCoreConversionReporter : ConversionReporter
{
    public const string LifeTimeRevenueKey = "Ostrel_CR_LifeTimeRevenue";
    public const string IapRevenueKey = "Ostrel_CR_IapRevenue";

    private readonly Dictionary<string, float> iapBasePrices = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, float> BasePrices => iapBasePrices;

    public void SetBasePrices(IReadOnlyDictionary<string, float> prices)
    {
        iapBasePrices.Clear();
        foreach (var (id, price) in prices)
            iapBasePrices[id] = price;
    }

    public override void UpdateConversionValue(float lifetimeRevenue)
    {
    }

    public override void IapPurchased(string purchaseId)
    {
    }

    public override void SubscriptionPurchased(string subscriptionId)
    {
    }
}
