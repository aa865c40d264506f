namespace Tavrin.InAppPurchases;

/// <summary>A purchase that did not happen; never cached. An "already owned" failure counts as restored.</summary>
public abstract class FailedPurchase : Purchase
{
    protected FailedPurchase(IInAppPurchasesService service, string? productId, PurchaseFailureReason reason)
    {
        Update(service, productId);
        Fail(reason);
    }

    /// <summary>Marks the record failed for <paramref name="reason"/>.</summary>
    protected void Fail(PurchaseFailureReason reason)
    {
        State = PurchaseState.Failed;
        FailureReason = reason;
        Restored = reason == PurchaseFailureReason.AlreadyOwned;
    }
}
