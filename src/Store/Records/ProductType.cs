namespace Tavrin.InAppPurchases;

/// <summary>What a catalogue product is sold as.</summary>
public enum ProductType
{
    /// <summary>Not configured: the store's own type text decides.</summary>
    None = 0,

    /// <summary>Consumed after each purchase, so it can be bought again.</summary>
    Consumable = 1,

    /// <summary>Bought once and kept; acknowledged, never consumed.</summary>
    NonConsumable = 2,

    /// <summary>Renews until cancelled; acknowledged, never consumed.</summary>
    Subscription = 3,
}
