namespace Tavrin.InAppPurchases.Configuration;

/// <summary>Subscriptions that replace one another: buying one while another is owned replaces it.</summary>
public sealed class SubscriptionGroupDefinition
{
    public List<string> productIds = [];
}
