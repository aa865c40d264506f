namespace Tavrin.InAppPurchases;

/// <summary>The store's report that a consumable it reported earlier has been consumed (and will not be reported again).</summary>
public interface IConsumptionReports
{
    event Action<IPurchase>? ConsumeSucceeded;
}
