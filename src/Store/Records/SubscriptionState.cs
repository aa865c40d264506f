/*
 * Names the states of a subscription's term; SubscriptionInfo.Active accepts only Active and
 * FreeTrial.
 */
namespace Tavrin.InAppPurchases;

public enum SubscriptionState
{
    Inactive = 0,
    Active = 1,
    FreeTrial = 2,
    OnHold = 3,
    GracePeriod = 4,
}
