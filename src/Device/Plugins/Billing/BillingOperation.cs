namespace Device.Plugins.Billing;

/// <summary>The billing plugin's operations that answer with a failure callback, for <see cref="BillingPlugin.FailNext"/>.</summary>
public enum BillingOperation
{
    Initialize,
    QueryInventory,
    QueryPurchases,
    Consume,
    Acknowledge,
}
