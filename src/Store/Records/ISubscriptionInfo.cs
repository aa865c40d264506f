namespace Tavrin.InAppPurchases;

public interface ISubscriptionInfo
{
    /// <summary>False for information read back from local storage.</summary>
    bool Live { get; }

    /// <summary>The state is <see cref="SubscriptionState.Active"/> or <see cref="SubscriptionState.FreeTrial"/>.</summary>
    bool Active { get; }

    DateTime ExpiryDate { get; }

    SubscriptionState State { get; }
}
