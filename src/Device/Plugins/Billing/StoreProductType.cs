namespace Device.Plugins.Billing;

/// <summary>What the store sells a product as: a one-time product or a subscription.</summary>
public enum StoreProductType
{
    /// <summary>A one-time product, reported with the type text "IAP"; it may be consumed and bought again.</summary>
    InApp,

    /// <summary>A subscription, reported with the type text "SUBSCRIPTION"; acknowledged, never consumed.</summary>
    Subscription,
}
